/*
 * Compares sign-in and room joining on in-process implementations with the same operations through
 * a one-silo cluster. Setup opens both player stores and both room registries and signs the user
 * "known" in once on each side, keeping the secret each store issued. The benchmarks then repeat
 * the sign-in with that secret, or pass either registry through the same Join, so each pair
 * differs only in what stands behind the calls.
 */
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Halvorin.Game.Platform;
using Halvorin.Net.Rooms;
using Halvorin.Server;
using Halvorin.Server.Cluster;
using Halvorin.Server.Players;
using Halvorin.Server.Rooms;

namespace Halvorin.Bench;

/// <summary>
/// One sign-in and one room join (claim, open, join, then leave and close again) in one process against the
/// same on a one-silo localhost cluster: what the grain calls add.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ClusterBench
{
    private string folder = "";
    private SqlitePlayerStore local = null!;
    private ClusterBackend backend = null!;
    private ClusterPlayerStore clustered = null!;
    private InMemoryRoomRegistry localRooms = null!;
    private IRoomRegistry clusterRooms = null!;
    private RoomSession session = null!;
    private string localSecret = "";
    private string clusterSecret = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "halvorin-bench-" + Guid.NewGuid().ToString("N"));
        local = SqlitePlayerStore.Open(Path.Combine(folder, "local.db"));
        // The first sign-in has no secret and gets one issued; SignInLocal presents it on each
        // later call.
        localSecret = local.SignIn("known", null, "Known").IssuedSecret!;
        var server = ServerOptions.Loopback(Path.Combine(folder, "cluster.db"));
        backend = ClusterBackend.StartAsync(new ClusterOptions { SiloPort = FreePort(), GatewayPort = FreePort() }, server,
                Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance)
            .GetAwaiter().GetResult();
        IHostBackend host = backend;
        clustered = (ClusterPlayerStore)host.OpenPlayers(server);
        // The cluster store issues a secret of its own, so the two sides cannot share one.
        clusterSecret = clustered.SignInAsync("known", null, "Known").GetAwaiter().GetResult().IssuedSecret!;
        localRooms = new InMemoryRoomRegistry();
        clusterRooms = host.RoomRegistry!(1947);
        // The registries read only the user id of a session; no connection is needed for that.
        session = new RoomSession(null!, 0, 1) { UserId = "known" };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Both stores keep their database in the folder, so they are shut down before it is
        // deleted.
        local.Dispose();
        backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public bool SignInLocal() => local.SignIn("known", localSecret, "Known").Accepted;

    [Benchmark]
    public async Task<bool> SignInCluster() => (await clustered.SignInAsync("known", clusterSecret, "Known")).Accepted;

    [Benchmark]
    public int JoinLocal() => Join(localRooms);

    [Benchmark]
    public int JoinCluster() => Join(clusterRooms);

    /// <summary>
    /// Runs one whole life of a room and leaves nothing behind, so the next call can claim the same
    /// name again. The steps are the same for both registries, and the claim is waited for
    /// synchronously in both cases.
    /// </summary>
    private int Join(IRoomRegistry rooms)
    {
        // A null answer means the room may be opened here; anything else stops the benchmark, as
        // the steps below would then not measure a normal join.
        if (rooms.ClaimAsync("bench-room").GetAwaiter().GetResult() is not null)
            throw new InvalidOperationException("bench-room is held elsewhere");
        var room = rooms.Create("bench-room", new RoomOptions { MaxPlayers = 2 }, null);
        // The member list is changed before the registry is told, both on joining and on leaving.
        room.Members.Add(session);
        rooms.Joined(room, session);
        room.Members.Remove(session);
        rooms.Left(room, session);
        rooms.Remove(room);
        return room.Id;
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port. The listener is stopped before returning so that
    /// the silo can bind the port itself.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
