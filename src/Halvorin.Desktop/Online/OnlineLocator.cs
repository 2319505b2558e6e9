using System.Net;
using System.Net.Sockets;
using System.Text;
using Halvorin.Net;
using Halvorin.Net.Rooms;
using Halvorin.Server;
using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace Halvorin.Desktop.Online;

/// <summary>
/// Finds the online services off the main thread: the first configured address a server answers at; otherwise
/// the services are started inside this process on loopback. A second window on the same machine finds the
/// first window's services, since they answer on the same loopback ports.
/// <para>
/// The game keeps a list of duel servers: the configured ones, then those a cluster sent it to for a duel. When
/// the one in use is lost (a search cannot reach it, or a duel's server went away), <see cref="Relocate"/> asks
/// the list again from that one on, and the next search goes to the first that answers.
/// </para>
/// </summary>
public sealed class OnlineLocator : IAsyncDisposable
{
    private const int ProbeTimeoutMs = 300;

    /// <summary>The most duel servers the list keeps (the configured ones first).</summary>
    public const int MaxServers = 8;

    private readonly ServerAddress configured;
    private readonly List<ServerAddress> servers;
    private readonly string databasePath;
    private readonly Action<string> log;
    private readonly Task<OnlineEndpoint> first;
    private volatile Task<OnlineEndpoint> ready;
    private OnlineServices? embedded;
    private ILoggerFactory? loggerFactory;

    /// <param name="log">Takes the locator's and the embedded services' lines, from any thread.</param>
    public OnlineLocator(ServerAddress configured, string databasePath, Action<string> log)
        : this([configured], databasePath, log)
    {
    }

    /// <param name="servers">The configured duel servers, in the order they are tried; the first decides where the embedded services listen.</param>
    public OnlineLocator(IReadOnlyList<ServerAddress> servers, string databasePath, Action<string> log)
    {
        ArgumentOutOfRangeException.ThrowIfZero(servers.Count);
        configured = servers[0];
        this.servers = servers.Distinct().Take(MaxServers).ToList();
        this.databasePath = databasePath;
        this.log = log;
        ready = first = Task.Run(LocateAsync);
    }

    /// <summary>Completes with where the services are; never faults. A relocation puts a new task here.</summary>
    public Task<OnlineEndpoint> Ready => ready;

    /// <summary>The address once known, else null (for callers that must not wait).</summary>
    public OnlineEndpoint? Endpoint => ready.IsCompletedSuccessfully ? ready.Result : null;

    /// <summary>The duel servers known, in the order they are tried.</summary>
    public IReadOnlyList<ServerAddress> Servers
    {
        get { lock (servers) return servers.ToArray(); }
    }

    /// <summary>Adds a server of the same service (a cluster put a duel there) to the end of the list.</summary>
    public void Learn(ServerAddress server)
    {
        lock (servers)
        {
            if (!servers.Contains(server) && servers.Count < MaxServers)
                servers.Add(server);
        }
    }

    /// <summary>
    /// The server in use was lost: asks the list from that server on (it first, in case it is back) and uses the
    /// first that answers. Served on this machine, or with nothing else to try, it stays where it is.
    /// </summary>
    public void Relocate()
    {
        var current = ready;
        if (!current.IsCompleted || current.Result.Embedded)
            return;
        ServerAddress[] order;
        lock (servers)
        {
            if (servers.Count < 2)
                return;
            int at = Math.Max(0, servers.IndexOf(current.Result.Address));
            order = servers.Skip(at).Concat(servers.Take(at)).ToArray();
        }
        ready = Task.Run(async () =>
        {
            foreach (var server in order)
            {
                if (await AnswersAsync(server).ConfigureAwait(false))
                    return server == current.Result.Address ? current.Result : Found(new OnlineEndpoint(server, Embedded: false));
            }
            log("Online: no duel server of the list answers; keeping " + current.Result.Address);
            return current.Result;
        });
    }

    private async Task<OnlineEndpoint> LocateAsync()
    {
        try
        {
            foreach (var server in servers)
                if (await AnswersAsync(server).ConfigureAwait(false))
                    return Found(new OnlineEndpoint(server, Embedded: false));
            var local = configured.IsLoopback ? configured : ServerAddress.Default;
            if (!configured.IsLoopback)
            {
                log("Online: no server answers at " + configured + "; playing on this machine");
                if (await AnswersAsync(local).ConfigureAwait(false))
                    return Found(new OnlineEndpoint(local, Embedded: false));
            }
            for (int attempt = 0; attempt < 3; attempt++)
            {
                try
                {
                    loggerFactory ??= LoggerFactory.Create(b => b.AddProvider(new DebugLoggerProvider(log)));
                    // A game serves a few players on this machine: one network thread is plenty.
                    var options = ServerOptions.Loopback(databasePath, local.MatchmakingPort) with { RoomListeners = 1 };
                    embedded = await OnlineServices.StartAsync(options, loggerFactory).ConfigureAwait(false);
                    return Found(new OnlineEndpoint(local, Embedded: true));
                }
                catch (InvalidOperationException)
                {
                    // A port is taken: most likely another window is starting its own services right now.
                    await Task.Delay(200).ConfigureAwait(false);
                    if (await AnswersAsync(local).ConfigureAwait(false))
                        return Found(new OnlineEndpoint(local, Embedded: false));
                }
            }
            log("Online: the services' ports at " + local + " stay taken and nobody answers there");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or SocketException or UnauthorizedAccessException)
        {
            log("Online: the services cannot start here: " + e.Message);
        }
        catch (Exception e)
        {
            // Whatever else goes wrong, the search and the rankings still get an address and say they cannot reach it.
            log("Online: the services cannot start here: " + e.GetType().Name + ": " + e.Message);
        }
        return new OnlineEndpoint(configured, Embedded: false);
    }

    private OnlineEndpoint Found(OnlineEndpoint endpoint)
    {
        log("Online: " + (endpoint.Embedded ? "serving on this machine at " : "using the server at ") + endpoint.Address);
        return endpoint;
    }

    /// <summary>True when a room service answers an unconnected hello at the address within the probe time.</summary>
    public static async Task<bool> AnswersAsync(ServerAddress address)
    {
        IPAddress ip;
        try
        {
            ip = IPAddress.TryParse(address.Host, out var literal)
                ? literal
                : (await Dns.GetHostAddressesAsync(address.Host).ConfigureAwait(false)).First(a => a.AddressFamily == AddressFamily.InterNetwork);
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
        var answered = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var listener = new EventBasedNetListener();
        byte[] hello = Encoding.ASCII.GetBytes(ServiceNames.RoomsApp);
        listener.NetworkReceiveUnconnectedEvent += (_, packet, _) =>
        {
            if (packet.GetRemainingBytesSpan().SequenceEqual(hello))
                answered.TrySetResult(true);
        };
        var probe = new NetManager(listener) { UnconnectedMessagesEnabled = true, UnsyncedEvents = true, IPv6Enabled = false };
        if (!probe.Start())
            return false;
        try
        {
            var target = new IPEndPoint(ip, address.RoomPort);
            for (int i = 0; i < 3 && !answered.Task.IsCompleted; i++)
            {
                probe.SendUnconnectedMessage(hello, target);
                await Task.WhenAny(answered.Task, Task.Delay(ProbeTimeoutMs / 3)).ConfigureAwait(false);
            }
            return answered.Task.IsCompleted;
        }
        finally
        {
            probe.Stop();
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await first.ConfigureAwait(false);
            await ready.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        if (embedded is not null)
            await embedded.DisposeAsync().ConfigureAwait(false);
        loggerFactory?.Dispose();
    }
}
