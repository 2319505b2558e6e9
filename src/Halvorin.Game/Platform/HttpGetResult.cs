namespace Halvorin.Game.Platform;

/// <summary>The body of a successful GET, or what went wrong.</summary>
public sealed record HttpGetResult(bool Succeeded, string Body, string? Error)
{
    public static HttpGetResult Success(string body) => new(true, body, null);

    public static HttpGetResult Failure(string error) => new(false, "", error);
}
