/*
 * Starts the online services for a test and gives it clients, captured log lines and rated duels
 * to assert on. StartAsync builds the options, starts the services and then registers the Results
 * sink that Finished searches by room name. NewRoomClient makes clients for the running room port
 * and remembers them, so DisposeAsync can close them before the services. Here clients are
 * dispatched only inside PumpUntil, on the calling test's thread.
 */
using System.Collections.Concurrent;
using Halvorin.Net.Rooms;
using Halvorin.Server;
using Microsoft.Extensions.Logging;

namespace Halvorin.Tests.Server;

/// <summary>The online services on loopback with free ports and a fresh store, and clients that talk to them.</summary>
public sealed class ServerFixture : IAsyncDisposable
{
    private readonly TempFolder folder;
    private readonly List<IDisposable> clients = new();

    private ServerFixture(OnlineServices services, LineCollector lines, TempFolder folder)
    {
        Services = services;
        Lines = lines;
        this.folder = folder;
    }

    public OnlineServices Services { get; }

    private readonly Results results = new();

    /// <summary>The duel of <paramref name="room"/> as the server rated it, or null while it has not.</summary>
    public Halvorin.Server.Players.DuelOutcome? Finished(string room)
    {
        // Takes the same lock as DuelFinishedAsync, because an outcome may be reported while a
        // test is looking. The first outcome for the room wins.
        lock (results.Outcomes)
            return results.Outcomes.Find(o => o.RoomName == room);
    }

    private sealed class Results : Halvorin.Server.Players.IDuelResultSink
    {
        public List<Halvorin.Server.Players.DuelOutcome> Outcomes { get; } = new();

        public Task DuelFinishedAsync(Halvorin.Server.Players.DuelOutcome outcome)
        {
            lock (Outcomes)
                Outcomes.Add(outcome);
            return Task.CompletedTask;
        }
    }

    public LineCollector Lines { get; }

    public string DatabasePath => Services.Context.Options.DatabasePath;

    /// <param name="scoreProofs">False for raw clients that bring no recordings of their fights (the duel's rules alone are tested).</param>
    /// <param name="clock">The services' clock (the room service's server time); the system's by default.</param>
    public static async Task<ServerFixture> StartAsync(string? databasePath = null, int matchmakingPort = 0, int disconnectTimeoutMs = 1000,
        bool scoreProofs = true, TimeProvider? clock = null, Halvorin.Server.Limits.ServerLimits? limits = null)
    {
        var lines = new LineCollector();
        var fixtureFolder = new TempFolder();
        var options = ServerOptions.Loopback(databasePath ?? fixtureFolder.File("players.db"), matchmakingPort) with { DisconnectTimeoutMs = disconnectTimeoutMs };
        options = options with { Limits = limits ?? options.Limits };
        // Applied after the limits argument, so scoreProofs: false sets ScoreProofs to 0 even when
        // custom limits are passed.
        if (!scoreProofs)
            options = options with { Limits = options.Limits with { ScoreProofs = 0 } };
        var services = await OnlineServices.StartAsync(options, LoggerFactory.Create(b => b.AddProvider(lines).SetMinimumLevel(LogLevel.Debug)),
            null, default, clock: clock);
        var fixture = new ServerFixture(services, lines, fixtureFolder);
        // Added before the fixture is returned, so no client obtained from it can finish a duel
        // unseen.
        services.Context.DuelResults.Add(fixture.results);
        return fixture;
    }

    /// <summary>
    /// Each client gets an empty secret store by default. Pass one store to two clients when both
    /// must sign in under the same id.
    /// </summary>
    public RoomClient NewRoomClient(MemorySecrets? secrets = null)
    {
        var client = new RoomClient(new RoomClientSettings("127.0.0.1", Services.Rooms.Port, secrets ?? new MemorySecrets(), _ => { }));
        clients.Add(client);
        return client;
    }

    /// <summary>Calls every client's dispatch until the condition holds; false after five seconds.</summary>
    public static bool PumpUntil(Func<bool> condition, params RoomClient[] pumped)
    {
        // Uses the system clock on purpose of the timeout: a fake service clock that stands still
        // does not stop it from expiring.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (DateTime.UtcNow < deadline)
        {
            // Dispatch comes before the check, so even a condition that already holds gets one
            // round of messages.
            foreach (var client in pumped)
                client.DispatchIncomingMessages();
            if (condition())
                return true;
            Thread.Sleep(2);
        }
        return false;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in clients)
            client.Dispose();
        // Services stop before the folder goes, since by default their database file lives in it.
        await Services.DisposeAsync();
        folder.Dispose();
    }
}

/// <summary>
/// Keeps secrets in a dictionary that tests can read and alter. Load gives null for an unknown id,
/// and Save replaces an earlier secret.
/// </summary>
public sealed class MemorySecrets : IRoomSecretStore
{
    public Dictionary<string, string> Saved { get; } = new();

    public string? Load(string userId) => Saved.GetValueOrDefault(userId);

    public void Save(string userId, string secret) => Saved[userId] = secret;
}

/// <summary>
/// Gathers the lines of all log categories in one queue, which is concurrent because services may
/// log from several threads at once.
/// </summary>
public sealed class LineCollector : ILoggerProvider
{
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Collector(this);

    public void Dispose()
    {
    }

    /// <summary>
    /// Counts matching lines, not occurrences: a line that holds the fragment twice adds one.
    /// </summary>
    public int Count(string fragment) => Lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    private sealed class Collector(LineCollector owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Keeps only the formatted text; level, category and event id are dropped.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue(formatter(state, exception));
    }
}
