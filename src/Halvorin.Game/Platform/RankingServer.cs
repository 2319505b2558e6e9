namespace Halvorin.Game.Platform;

/// <summary>
/// Where the ranking service answers ("http://127.0.0.1:1948"). The address may become known only after start-up
/// (once the host has found or started the services), and the host may look for them only when the first request
/// asks; null means there is none.
/// </summary>
public sealed class RankingServer
{
    private readonly Lazy<Task<string?>> baseUrl;

    public RankingServer(string baseUrl) : this(Task.FromResult<string?>(baseUrl))
    {
    }

    public RankingServer(Task<string?> baseUrl) : this(() => baseUrl)
    {
    }

    /// <param name="locate">Called once, by the first request that needs the address.</param>
    public RankingServer(Func<Task<string?>> locate) => baseUrl = new Lazy<Task<string?>>(locate);

    public Task<string?> BaseUrl => baseUrl.Value;
}
