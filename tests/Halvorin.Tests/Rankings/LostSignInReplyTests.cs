/*
 * A real server and two runs of the game on one profile show that a player secret made on the
 * client survives a lost sign-in reply. In the first run RepliesLost lets the request reach the
 * server but never answers the game, which then quits. The second run loads the same profile and
 * signs in for a duel with the kept secret, which the server must accept. A second test covers how
 * PlayerSecret creates and keeps secrets per user and per profile.
 */
using Halvorin.Desktop;
using Halvorin.Desktop.Online;
using Halvorin.Desktop.Platform;
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Online;
using Halvorin.Game.Platform;
using Halvorin.Tests.Duel;
using Halvorin.Tests.Server;

namespace Halvorin.Tests.Rankings;

/// <summary>A first sign-in whose reply never reaches the game must not lock the profile out.</summary>
[Collection(LoopbackNetwork.Name)]
public sealed class LostSignInReplyTests
{
    /// <summary>Sends each GET for real and loses every reply: the server did the work, the game never hears of it.</summary>
    private sealed class RepliesLost : IHttpGet, IDisposable
    {
        private readonly HttpClientGet real = new();
        public readonly List<(string Url, string? Secret)> Sent = new();
        /// <summary>
        /// Tells the test that the real sign-in call has ended, whether it succeeded or failed; the
        /// game is told nothing.
        /// </summary>
        public TaskCompletionSource Answered { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<HttpGetResult> GetAsync(string url, IReadOnlyDictionary<string, string>? headers, CancellationToken cancel)
        {
            lock (Sent)
                Sent.Add((url, headers?.GetValueOrDefault(Halvorin.Net.ServiceNames.SecretHeader)));
            var answered = real.GetAsync(url, headers, cancel);
            if (url.Contains(PhpFileList.AuthenticationPath, StringComparison.Ordinal))
                _ = answered.ContinueWith(_ => Answered.TrySetResult(), TaskScheduler.Default);
            // A new task that nobody completes is returned, so the game sees a request that stays
            // open.
            return new TaskCompletionSource<HttpGetResult>().Task;
        }

        public void Dispose() => real.Dispose();
    }

    [Fact]
    public async Task A_game_that_quits_before_its_first_sign_in_reply_can_still_duel_and_use_the_rankings()
    {
        int port = RealDuelTests.FreePortBlock();
        // The rankings HTTP port is derived from this matchmaking port by ServerAddress, so server
        // and address must be given the same number.
        await using var server = await ServerFixture.StartAsync(matchmakingPort: port, disconnectTimeoutMs: 5000);
        var address = new ServerAddress("127.0.0.1", port);
        using var profile = new TempFolder();
        string user;
        using (var http = new RepliesLost())
        {
            using var first = new TestGame(profile.Path, desktop: true);
            first.Host.World.Set<IHttpGet>(http);
            first.Host.World.Set(new RankingServer("http://127.0.0.1:" + address.HttpPort));
            SetupManager.UpdateSocialId("lost-reply-1");
            user = SetupManager.socialId!;
            HttpManager.GetInstance().Authenticate();
            // The secret is in the profile before the sign-in leaves.
            string kept = PlayerSecret.Load(PlayerPrefs.Store, user)!;
            Assert.Equal(PlayerSecret.Bytes, Convert.FromBase64String(kept).Length);
            // Quitting sooner could cut the request off before the server has registered the
            // player.
            StepUntil(first, () => http.Answered.Task.IsCompleted);
            var signIn = Assert.Single(http.Sent, r => r.Url.Contains(PhpFileList.AuthenticationPath, StringComparison.Ordinal));
            Assert.Equal(kept, signIn.Secret);
            Assert.DoesNotContain(kept, signIn.Url);
            // The secret is allowed in the request header only, so neither the URL nor the
            // profile's log may contain it.
            Assert.DoesNotContain(kept, File.ReadAllText(Path.Combine(profile.Path, "game.log")));
        }

        // The game quit without the reply. Next start: the duel's sign-in and the rankings both take the kept secret.
        using var next = new TestGame(profile.Path, desktop: true);
        next.Desktop.Options.Server = address;
        next.Desktop.StartOnline();
        // The user id has to come back from the profile, because a new id would sign in as a new
        // player and prove nothing.
        Assert.Equal(user, SetupManager.socialId);
        string? refused = null;
        next.Desktop.RoomService.CustomAuthenticationFailed += reason => refused = reason;
        next.Desktop.Matchmaking.shouldBeSearching = true;
        next.Desktop.Matchmaking.SearchForGames();
        // Waiting also ends on a refusal, so a rejected secret fails with its reason and not as a
        // time-out.
        StepUntil(next, () => next.Desktop.RoomService.IsConnectedAndReady || refused != null);
        Assert.Null(refused);
        Assert.Equal(user, next.Desktop.RoomService.UserId);
        Assert.True(server.Services.Players.VerifySecret(user, PlayerSecret.Load(PlayerPrefs.Store, user)!));
        // Searching is switched off before Disconnect, so that the search is no longer wanted when
        // the connection goes.
        next.Desktop.Matchmaking.shouldBeSearching = false;
        next.Desktop.Matchmaking.Disconnect();
    }

    [Fact]
    public void Each_profile_makes_its_own_secret_once_and_keeps_it()
    {
        using var a = new TestGame();
        string first = PlayerSecret.GetOrCreate(PlayerPrefs.Store, "u1");
        Assert.Equal(first, PlayerSecret.GetOrCreate(PlayerPrefs.Store, "u1"));
        Assert.NotEqual(first, PlayerSecret.GetOrCreate(PlayerPrefs.Store, "u2"));
        using var b = new TestGame();
        // Starting b makes PlayerPrefs.Store point at its own empty store, so u1 has no secret
        // there and gets a different one.
        Assert.Null(PlayerSecret.Load(PlayerPrefs.Store, "u1"));
        Assert.NotEqual(first, PlayerSecret.GetOrCreate(PlayerPrefs.Store, "u1"));
        // An existing profile keeps the secret the services once issued it.
        PlayerPrefs.SetString(PlayerSecret.KeyPrefix + "old", "issued-by-the-server");
        // The existing value is returned unchanged, although it is not Base64 of the generated
        // length.
        Assert.Equal("issued-by-the-server", PlayerSecret.GetOrCreate(PlayerPrefs.Store, "old"));
    }

    // The HTTP and UDP answers come in real time.
    private static void StepUntil(TestGame game, Func<bool> done)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "no answer in time");
            // Replies are handled only in a frame, so the game is stepped while waiting; the short
            // sleep gives the server time to work.
            game.Host.Step();
            Thread.Sleep(5);
        }
    }
}
