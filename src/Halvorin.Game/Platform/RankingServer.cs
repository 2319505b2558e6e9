namespace Halvorin.Game.Platform;

/// <summary>
/// Where the ranking service answers ("http://127.0.0.1:1948"). The address may become known only after start-up
/// (once the host has found or started the services); null means there is none.
/// </summary>
public sealed class RankingServer
{
    public RankingServer(string baseUrl) : this(Task.FromResult<string?>(baseUrl))
    {
    }

    public RankingServer(Task<string?> baseUrl) => BaseUrl = baseUrl;

    public Task<string?> BaseUrl { get; }
}
