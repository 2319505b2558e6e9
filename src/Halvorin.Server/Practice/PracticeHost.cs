using Halvorin.Server.Matchmaking;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Practice;

/// <summary>
/// Hosts practice opponents in the server process: when a player has waited alone, a headless game client signs in
/// with a practice account and searches, so the queue pairs the two. Its duels move no rating (see the web hook).
/// </summary>
public sealed class PracticeHost : IOnlineService, IPracticeOpponents
{
    /// <summary>At most this many practice games run at once; a request beyond it is turned down.</summary>
    public const int MaxPlayers = 16;

    private readonly OnlineServices services;
    private readonly List<PracticePlayer> players = new();
    private ILogger? logger;
    private int seed = 1;
    private bool stopped;

    public PracticeHost(OnlineServices services) => this.services = services;

    public string Name => "practice opponents";

    /// <summary>Where the game's content is (the catalogue the practice games boot with).</summary>
    public string ContentDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public IReadOnlyList<PracticePlayer> Players
    {
        get
        {
            lock (players)
                return players.ToList();
        }
    }

    public Task StartAsync(ServiceContext context, CancellationToken cancellationToken)
    {
        logger = context.LoggerFactory.CreateLogger<PracticeHost>();
        if (!File.Exists(Path.Combine(ContentDir, "Data", "Config.json")))
        {
            logger.LogWarning("No game content at {Dir}: no practice opponents", ContentDir);
            return Task.CompletedTask;
        }
        context.PracticeOpponents = this;
        return Task.CompletedTask;
    }

    public void OpponentWanted(PracticeRequest request)
    {
        // A practice opponent left waiting gets no practice opponent of its own.
        if (PracticeAccounts.IsPractice(request.UserId) || logger == null)
            return;
        PracticePlayer player;
        lock (players)
        {
            if (stopped)
                return;
            players.RemoveAll(p => p.Finished);
            if (players.Count >= MaxPlayers)
            {
                logger.LogWarning("Practice opponent for {User} turned down: {Count} already playing", request.UserId, players.Count);
                return;
            }
            player = new PracticePlayer(ContentDir, (services.Matchmaking.Port, services.Rooms.Port), request.Rating, seed++, logger,
                services.Context.Network, services.Context.Clock);
            services.Context.Accounts.Vouch(player.UserId);
            players.Add(player);
        }
        logger.LogInformation("Practice opponent {Name} for {User} (rating {Rating:0}, waited {Waited:0.0} s)",
            player.Name, request.UserId, request.Rating, request.Waited.TotalSeconds);
        player.Start();
    }

    /// <summary>
    /// One frame of every practice game on a clock a test drives (they have no threads of their own then); the
    /// test calls it with its own games' frames.
    /// </summary>
    public void Step()
    {
        List<PracticePlayer> driven;
        lock (players)
            driven = players.Where(p => p.Driven && !p.Finished).ToList();
        foreach (var player in driven)
            player.Step();
    }

    public ValueTask DisposeAsync()
    {
        List<PracticePlayer> running;
        lock (players)
        {
            stopped = true;
            running = players.ToList();
            players.Clear();
        }
        foreach (var p in running)
            p.Dispose();
        return ValueTask.CompletedTask;
    }
}
