using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Halvorin.Game.Combat;
using Halvorin.Game.Online;
using Halvorin.Game.Replay;
using Halvorin.Server.Rankings;
using Halvorin.Tests.Server;

namespace Halvorin.Tests.Replay;

/// <summary>A survival score reaches the lists over HTTP only with a recording the server fights again to the same score.</summary>
public class ProvedScoreTests
{
    [Fact]
    public async Task OnlyAScoreItsRecordingReproducesIsListed()
    {
        var (score, proof, _) = FightReplayTests.RecordedRun(21, tutorial: false, windowSteps: true);
        await using var server = await ServerFixture.StartAsync();
        var rankings = server.Services.Find<RankingService>()!;
        var api = rankings.Api!;
        var signedIn = await api.AuthenticateAsync("proved-ana", "Ana", null);
        string secret = JsonDocument.Parse(signedIn.Body).RootElement.GetProperty("secret").GetString()!;
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{rankings.Port}") };

        async Task<(HttpStatusCode Status, string Body)> Upload(int claimed, byte[]? body)
        {
            string url = $"{PhpFileList.ScorePath}?user=proved-ana&score={claimed}&seconds=600&name=Ana";
            using var request = new HttpRequestMessage(body == null ? HttpMethod.Get : HttpMethod.Post, url);
            request.Headers.Add(Halvorin.Net.ServiceNames.SecretHeader, secret);
            if (body != null)
            {
                request.Content = new ByteArrayContent(body);
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            }
            using var response = await http.SendAsync(request);
            return (response.StatusCode, await response.Content.ReadAsStringAsync());
        }

        var noProof = await Upload(score, null);
        Assert.Equal(HttpStatusCode.Forbidden, noProof.Status);
        Assert.Contains("no recording", noProof.Body);

        var wrongClaim = await Upload(score + 1, proof);
        Assert.Equal(HttpStatusCode.Forbidden, wrongClaim.Status);
        Assert.Contains($"the recording claims {score}", wrongClaim.Body);

        var forged = FightRecording.Read(proof);
        forged.Score = score + 500;
        var forgedReply = await Upload(score + 500, forged.Write());
        Assert.Equal(HttpStatusCode.Forbidden, forgedReply.Status);
        Assert.Contains($"the fight gives {score}", forgedReply.Body);
        Assert.DoesNotContain("proved-ana", (await api.ListAsync(RankingBoard.OverallSurvival, "proved-ana")).Body);

        var honest = await Upload(score, proof);
        Assert.Equal(HttpStatusCode.OK, honest.Status);
        var listed = JsonDocument.Parse((await api.ListAsync(RankingBoard.OverallSurvival, "proved-ana")).Body).RootElement;
        Assert.Equal(score.ToString(), listed.EnumerateArray().Single().GetProperty("dailyHighScore").GetString());

        Assert.Equal(1, rankings.Verifier!.Proved);
        Assert.Contains(server.Lines.Lines, l => l.Contains("refused") && l.Contains("the fight gives"));
    }

    [Fact]
    public async Task TheProverTakesNoRecordingOverItsSizeAndNoMoreThanItsQueue()
    {
        var (score, proof, _) = FightReplayTests.RecordedRun(22, tutorial: false, windowSteps: false);
        await using var verifier = new Halvorin.Server.Verification.ScoreVerifier(
            Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, workers: 1, queueLimit: 1, maxRecordingBytes: 64 * 1024);
        var tooBig = await verifier.VerifyAsync(new byte[64 * 1024 + 1], score, FightMode.Survival, "ana");
        Assert.Contains("over 65536", tooBig.Reason);

        // One fights, one waits, the rest are turned away at once rather than queued.
        var jobs = Enumerable.Range(0, 4).Select(_ => verifier.VerifyAsync(proof, score, FightMode.Survival, "ana")).ToList();
        var results = await Task.WhenAll(jobs);
        Assert.Contains(results, r => r.Reproduced);
        Assert.Contains(results, r => r.Reason != null && r.Reason.StartsWith("busy", StringComparison.Ordinal));
        Assert.Contains("a Survival recording for a Duel score",
            (await verifier.VerifyAsync(proof, score, FightMode.Duel, "ana")).Reason);
    }
}
