namespace Halvorin.Game.Platform;

/// <summary>HTTP GET with a text reply. Completes off the main thread; the game hands the reply back itself.</summary>
public interface IHttpGet
{
    Task<HttpGetResult> GetAsync(string url, IReadOnlyDictionary<string, string>? headers, CancellationToken cancel);
}
