/*
 * Checks what a host's player store answers when the cluster behind it is gone or too slow. Each
 * test starts a one-silo backend through OneSilo and drives the IPlayerStore that backend opens
 * over a database file in a temporary folder. Folder, log collector and logger factory belong to
 * one test, because xUnit makes a new instance per test and awaits InitializeAsync before it and
 * DisposeAsync after it.
 */
using System.Net;
using System.Net.Sockets;
using Halvorin.Server;
using Halvorin.Server.Cluster;
using Halvorin.Server.Players;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Halvorin.Tests.Server.Cluster;

[Collection(LoopbackNetwork.Name)]
public sealed class ClusterFailureTests : IAsyncLifetime
{
    private readonly TempFolder folder = new();
    private readonly LineCollector lines = new();
    private ILoggerFactory logging = null!;

    public Task InitializeAsync()
    {
        logging = LoggerFactory.Create(b => b.AddProvider(lines));
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        logging.Dispose();
        folder.Dispose();
        return Task.CompletedTask;
    }

    private string Database => folder.File("players.db");

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. The listener has to stop before the
    /// silo starts, or the silo could not bind the same port. The random cluster id keeps runs from
    /// sharing a cluster.
    /// </summary>
    private async Task<(ClusterBackend Backend, IPlayerStore Players)> OneSilo(TimeSpan? timeout = null)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var options = new ClusterOptions
        {
            SiloPort = port,
            GatewayPort = port + 1,
            ClusterId = "failure-" + Guid.NewGuid().ToString("N")[..8],
            GrainTimeout = timeout ?? ClusterOptions.DefaultGrainTimeout,
        };
        var server = ServerOptions.Loopback(Database);
        var backend = await ClusterBackend.StartAsync(options, server, logging);
        IHostBackend host = backend;
        return (backend, host.OpenPlayers(server));
    }

    [Fact]
    public async Task A_sign_in_the_cluster_cannot_answer_is_refused_with_a_reason()
    {
        var (backend, players) = await OneSilo();
        // This sign-in has to happen while the silo is up: it creates the player and yields a
        // valid secret, so the failures below cannot come from a wrong one.
        string secret = players.SignIn("f-ana", null, "Ana").IssuedSecret!;
        await backend.DisposeAsync();

        var result = players.SignIn("f-ana", secret, "Ana");
        Assert.False(result.Accepted);
        Assert.Equal(ClusterPlayerStore.NoAnswer, result.RefusedReason);
        // The secret is right, yet the answer is false, since nobody can confirm it. Find throws
        // instead, so an outage is not mistaken for an unknown player.
        Assert.False(players.VerifySecret("f-ana", secret));
        Assert.Throws<ClusterUnavailableException>(() => players.Find("f-ana"));
        // One line for each call made after the backend was disposed: SignIn, VerifySecret and
        // Find.
        Assert.Equal(3, lines.Count("Cluster: "));
    }

    [Fact]
    public async Task A_first_sign_in_answered_too_late_hands_its_secret_to_the_next_try()
    {
        // Long enough that only the held database makes a call late, even on a busy machine.
        var (backend, players) = await OneSilo(TimeSpan.FromSeconds(2));
        await using var _ = backend;
        // Without pooling, disposing the connection really closes it, which ends the open
        // transaction and frees the database for the retries below.
        using (var blocker = new SqliteConnection($"Data Source={Database};Pooling=False"))
        {
            // Another process holds the shared database, so the grain's write waits past the host's patience.
            blocker.Open();
            using var hold = blocker.CreateCommand();
            hold.CommandText = "BEGIN EXCLUSIVE";
            hold.ExecuteNonQuery();
            var late = players.SignIn("f-late", null, "Late");
            Assert.False(late.Accepted);
            Assert.Equal(ClusterPlayerStore.NoAnswer, late.RefusedReason);
            Assert.Equal(1, lines.Count("Cluster: sign-in of f-late failed"));
        }

        SignInResult again = SignInResult.Refused("not yet");
        // The first tries after the lock is gone may still be refused, so the call repeats until
        // one is accepted; again then holds that accepted result.
        Assert.True(ServerFixture.PumpUntil(() => (again = players.SignIn("f-late", null, "Late")).Accepted));
        Assert.NotNull(again.IssuedSecret);
        Assert.True(players.VerifySecret("f-late", again.IssuedSecret));
        Assert.Equal("Late", players.Find("f-late")!.Name);

        // By now the secret has been handed over and used, so signing in without it is refused for
        // a reason other than a missing answer.
        var third = players.SignIn("f-late", null, "Late");
        Assert.False(third.Accepted);
        Assert.NotEqual(ClusterPlayerStore.NoAnswer, third.RefusedReason);
    }
}
