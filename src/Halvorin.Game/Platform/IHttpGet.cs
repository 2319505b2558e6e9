namespace Halvorin.Game.Platform;

/// <summary>HTTP GET with a text reply. Completes off the main thread; the game hands the reply back itself.</summary>
public interface IHttpGet
{
    Task<HttpGetResult> GetAsync(string url, IReadOnlyDictionary<string, string>? headers, CancellationToken cancel);

    /// <summary>
    /// POST of <paramref name="body"/> (an upload's proof) with a text reply. A service that only gets sends the
    /// request without it, and the server answers as it does an older game.
    /// </summary>
    Task<HttpGetResult> PostAsync(string url, IReadOnlyDictionary<string, string>? headers, byte[] body, CancellationToken cancel) =>
        GetAsync(url, headers, cancel);
}
