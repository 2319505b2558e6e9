using System.Net;

namespace Halvorin.Net.Transport;

/// <summary>
/// Connections in memory on a clock the test drives: every message takes <see cref="Delay"/>, and each is lost
/// with the chance <see cref="Loss"/> and sent again <see cref="ResendDelay"/> later until it gets through, as a
/// reliable ordered channel over a lossy link behaves (a lost message holds back the ones behind it). Nothing
/// moves by itself: <see cref="Deliver"/> hands out what is due at the clock's time, on the caller's thread.
/// </summary>
public sealed class InMemoryNetwork : INetwork
{
    private readonly object gate = new();
    private readonly TimeProvider clock;
    private readonly Random random;
    private readonly Dictionary<int, InMemoryServer> servers = new();
    private readonly PriorityQueue<Action, (long Due, long Order)> due = new();
    private long order;
    private int nextPort = 40_000;
    private int nextId;

    public InMemoryNetwork(TimeProvider clock, int seed = 1)
    {
        this.clock = clock;
        random = new Random(seed);
    }

    /// <summary>One way, per message.</summary>
    public TimeSpan Delay { get; set; } = TimeSpan.FromMilliseconds(1);

    /// <summary>Chance that one sending of a message is lost, 0 to below 1.</summary>
    public double Loss { get; set; }

    /// <summary>How long a lost message waits before it is sent again.</summary>
    public TimeSpan ResendDelay { get; set; } = TimeSpan.FromMilliseconds(60);

    /// <summary>Sendings lost so far.</summary>
    public long Dropped { get; private set; }

    /// <summary>Messages delivered so far.</summary>
    public long Delivered { get; private set; }

    internal TimeProvider Clock => clock;

    public IServerTransport Listen(ListenSettings settings, IConnectionHandler handler)
    {
        lock (gate)
        {
            int port = settings.Port == 0 ? nextPort++ : settings.Port;
            if (servers.ContainsKey(port))
                throw new InvalidOperationException($"Cannot listen on {settings.Address}:{port}: in use.");
            var server = new InMemoryServer(this, port, settings, handler);
            servers.Add(port, server);
            return server;
        }
    }

    public IClientTransport CreateClient(ClientSettings settings) => new InMemoryClient(this);

    /// <summary>Hands out everything due by the clock's time, in order; what that sends is handed out too once due.</summary>
    public int Deliver()
    {
        int count = 0;
        while (true)
        {
            Action next;
            lock (gate)
            {
                long now = clock.GetTimestamp();
                if (!due.TryPeek(out _, out var when) || when.Due > now)
                    return count;
                next = due.Dequeue();
            }
            next();
            count++;
        }
    }

    internal int NextId() => Interlocked.Increment(ref nextId);

    internal void Forget(InMemoryServer server)
    {
        lock (gate)
            servers.Remove(server.Port);
    }

    internal InMemoryServer? Find(int port)
    {
        lock (gate)
            return servers.GetValueOrDefault(port);
    }

    /// <summary>When a message sent now in this direction arrives: after the delay and any resends, never before the one ahead.</summary>
    internal long ArrivalAfter(ref long lastArrival, bool canBeLost)
    {
        lock (gate)
        {
            var wait = Delay;
            while (canBeLost && Loss > 0 && random.NextDouble() < Loss)
            {
                Dropped++;
                wait += ResendDelay;
            }
            long arrival = clock.GetTimestamp() + (long)(wait.TotalSeconds * clock.TimestampFrequency);
            lastArrival = Math.Max(arrival, lastArrival);
            return lastArrival;
        }
    }

    internal void At(long when, Action delivery)
    {
        lock (gate)
            due.Enqueue(delivery, (when, order++));
    }

    internal void Counted()
    {
        lock (gate)
            Delivered++;
    }

    internal long After(TimeSpan wait) => clock.GetTimestamp() + (long)(wait.TotalSeconds * clock.TimestampFrequency);

    internal static string Address(int port) => IPAddress.Loopback + ":" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
