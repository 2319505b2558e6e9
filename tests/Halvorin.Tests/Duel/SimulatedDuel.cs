using Halvorin.Desktop.Online;
using Halvorin.Game.Hosting;
using Halvorin.Net.Transport;
using Halvorin.Server;
using Halvorin.Tests.Server;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Halvorin.Tests.Duel;

/// <summary>
/// The real services (matchmaking, room service, web hook, player store) and two desktop games on one in-memory
/// network, all on one simulated clock: each frame the clock moves on by a frame's time, the network hands out
/// what is due, and both games step. A duel of minutes takes seconds, and the same seeds give the same duel.
/// </summary>
public sealed class SimulatedDuel : IAsyncDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<DuelClient> clients = new();

    private SimulatedDuel(FakeTimeProvider clock, InMemoryNetwork network, OnlineServices services, LineCollector lines)
    {
        Clock = clock;
        Network = network;
        Services = services;
        Lines = lines;
        running.Add(services);
    }

    private readonly List<OnlineServices> running = new();

    /// <summary>The second host, when the duel runs on two (<see cref="StartTwoHostsAsync"/>); else null.</summary>
    public OnlineServices? Second { get; private set; }

    /// <summary>Where the second host's services answer.</summary>
    public static ServerAddress Address2 { get; } = new("127.0.0.1", 1956);

    public FakeTimeProvider Clock { get; }

    public InMemoryNetwork Network { get; }

    public OnlineServices Services { get; }

    public LineCollector Lines { get; }

    public static ServerAddress Address { get; } = new("127.0.0.1", 1946);

    /// <summary>Frames stepped so far.</summary>
    public long Frames { get; private set; }

    public static async Task<SimulatedDuel> StartAsync(TimeSpan delay, double loss, int networkSeed = 1)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));
        var network = new InMemoryNetwork(clock, networkSeed) { Delay = delay, Loss = loss };
        var lines = new LineCollector();
        var databaseFolder = new TempFolder();
        var options = ServerOptions.Loopback(databaseFolder.File("players.db")) with
        {
            MatchmakingPort = Address.MatchmakingPort,
            RoomPort = Address.RoomPort,
        };
        var services = await OnlineServices.StartAsync(options, LoggerFactory.Create(b => b.AddProvider(lines).SetMinimumLevel(LogLevel.Debug)),
            network, clock);
        var duel = new SimulatedDuel(clock, network, services, lines);
        duel.databaseFolder = databaseFolder;
        return duel;
    }

    /// <summary>
    /// Two hosts as two gateways of a cluster, on one network and clock: they share the players, the ticket key,
    /// the pairs and the pairing queue (<see cref="SharedHosts"/>), each with its own rooms. Lines come from both.
    /// </summary>
    public static async Task<SimulatedDuel> StartTwoHostsAsync(TimeSpan delay, double loss, int networkSeed = 1)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));
        var network = new InMemoryNetwork(clock, networkSeed) { Delay = delay, Loss = loss };
        var lines = new LineCollector();
        var databaseFolder = new TempFolder();
        var logging = LoggerFactory.Create(b => b.AddProvider(lines).SetMinimumLevel(LogLevel.Debug));
        var shared = new SharedHosts(clock);
        // The HTTP services listen on real sockets: free ports, as one host alone gets.
        Task<OnlineServices> Start(ServerAddress at) => OnlineServices.StartAsync(ServerOptions.Loopback(databaseFolder.File("players.db")) with
        {
            MatchmakingPort = at.MatchmakingPort,
            RoomPort = at.RoomPort,
        }, logging, shared, default, network, clock);
        var duel = new SimulatedDuel(clock, network, await Start(Address), lines) { databaseFolder = databaseFolder };
        duel.Second = await Start(Address2);
        duel.running.Add(duel.Second);
        return duel;
    }

    private TempFolder? databaseFolder;

    public DuelClient NewClient(int seed, float hesitation, ServerAddress? at = null)
    {
        var client = new DuelClient(at ?? Address, seed, hesitation, network: Network, clock: Clock);
        clients.Add(client);
        return client;
    }

    /// <summary>The player quits the game: its connections close and it steps no more.</summary>
    public void Leave(DuelClient client)
    {
        clients.Remove(client);
        client.Dispose();
    }

    /// <summary>The services stop mid-duel, as a server that goes away; the games keep stepping.</summary>
    public async ValueTask StopServicesAsync() => await StopHostAsync(Services);

    /// <summary>One host stops mid-duel, as a gateway that is killed; the games and the other host go on.</summary>
    public async ValueTask StopHostAsync(OnlineServices host)
    {
        running.Remove(host);
        await host.DisposeAsync();
    }

    /// <summary>One frame of everything: the clock, the network, then each game.</summary>
    public void Step()
    {
        // What the server does off its network thread (sign-ins, results, pairing) finishes before time moves on.
        foreach (var host in running)
            SpinWait.SpinUntil(() => host.Rooms.PendingWork == 0 && host.Matchmaking.PendingWork == 0);
        Clock.Advance(TimeSpan.FromSeconds(HeadlessHost.FixedFrameTime));
        Network.Deliver();
        foreach (var client in clients)
            client.Step();
        foreach (var host in running)
            host.Practice.Step();
        Frames++;
    }

    /// <summary>Steps until the condition holds; false when <paramref name="limit"/> of simulated time passed first.</summary>
    public bool RunUntil(Func<bool> condition, TimeSpan limit)
    {
        long frames = (long)Math.Ceiling(limit.TotalSeconds / HeadlessHost.FixedFrameTime);
        for (long i = 0; i < frames; i++)
        {
            Step();
            if (condition())
                return true;
        }
        return condition();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in clients)
            client.Dispose();
        foreach (var host in running.ToArray())
            await host.DisposeAsync();
        databaseFolder?.Dispose();
        folder.Dispose();
    }
}
