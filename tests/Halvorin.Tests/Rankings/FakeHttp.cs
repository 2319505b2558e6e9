/*
 * Requests are recorded with their URL and headers, and each one hands back a task that completes
 * only when a test sets its Reply. The cancel token is not observed.
 */
using Halvorin.Game.Platform;

namespace Halvorin.Tests.Rankings;

/// <summary>Holds every GET until the test answers it.</summary>
public sealed class FakeHttp : IHttpGet
{
    public sealed record Request(string Url, IReadOnlyDictionary<string, string>? Headers, TaskCompletionSource<HttpGetResult> Reply)
    {
        public string? Secret => Headers != null && Headers.TryGetValue(Halvorin.Net.ServiceNames.SecretHeader, out var s) ? s : null;
    }

    private readonly List<Request> requests = new();

    public IReadOnlyList<Request> Requests
    {
        get
        {
            // A copy is returned, so a test can enumerate it while another thread adds a request.
            lock (requests)
                return requests.ToArray();
        }
    }

    public Task<HttpGetResult> GetAsync(string url, IReadOnlyDictionary<string, string>? headers, CancellationToken cancel)
    {
        // Continuations run elsewhere, so setting a reply does not run the game's follow-up code
        // inside the test's own call.
        var request = new Request(url, headers, new TaskCompletionSource<HttpGetResult>(TaskCreationOptions.RunContinuationsAsynchronously));
        lock (requests)
            requests.Add(request);
        return request.Reply.Task;
    }

    public Request Single(string pathPart) => Assert.Single(Requests, r => r.Url.Contains(pathPart, StringComparison.Ordinal));
}
