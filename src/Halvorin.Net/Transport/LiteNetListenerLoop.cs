using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Halvorin.Net.Transport;

/// <summary>
/// One server socket run by threads of our own over LiteNetLib's manual mode. The library's own network thread
/// walks every peer whenever anything is to be sent, so each relayed message cost a walk over thousands of idle
/// peers; here a send queues only its own connection, which is flushed alone, and every peer is walked only on
/// the library's regular tick (pings, time-outs, resends). Everything the library does for this socket (reading
/// it on one thread, the tick on another, the flushes on whichever thread sent) happens under one lock, so no two
/// threads are ever inside it at once, as its manual mode expects.
/// </summary>
internal sealed class LiteNetListenerLoop
{
    private const int ReceiveBufferBytes = 4 * 1024 * 1024;
    private const int ForcedReceiveBufferBytes = 16 * 1024 * 1024;

    /// <summary>SO_RCVBUFFORCE (Linux): a receive queue past the system's cap, for a process allowed to ask.</summary>
    private const int ReceiveBufferForce = 33;

    /// <summary>SOL_SOCKET on Linux (the raw option bypasses .NET's own numbering).</summary>
    private const int SocketLevel = 1;

    [ThreadStatic]
    private static LiteNetListenerLoop? reading;

    private readonly SocketManager manager;
    private readonly object gate = new();
    private readonly ConcurrentQueue<LiteNetConnection> due = new();
    private readonly Action<LiteNetListenerLoop> readDone;
    private readonly Action<string>? log;
    private Thread? reader;
    private Thread? ticker;
    private volatile bool running;

    public LiteNetListenerLoop(INetEventListener listener, PacketLayerBase? layer, Action<LiteNetListenerLoop> readDone, Action<string>? log)
    {
        manager = new SocketManager(listener, layer);
        this.readDone = readDone;
        this.log = log;
    }

    /// <summary>The library's manager, for its settings before <see cref="Start"/>.</summary>
    public NetManager Manager => manager;

    public bool IsRunning => running && manager.IsRunning;

    public bool Start(System.Net.IPAddress address, int port, int index)
    {
        if (!manager.StartInManualMode(address, System.Net.IPAddress.IPv6None, port))
            return false;
        // The kernel's default queue overflows in the moments a busy machine leaves the reader waiting for a core,
        // and each lost datagram of a reliable channel waits for its resend; ask for more (the system caps it).
        if (manager.Socket is { } socket)
            AskForQueue(socket);
        running = true;
        string name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{manager.LocalPort}/{index}");
        reader = new Thread(Read) { IsBackground = true, Name = "UDP read " + name };
        ticker = new Thread(Tick) { IsBackground = true, Name = "UDP tick " + name };
        reader.Start();
        ticker.Start();
        return true;
    }

    /// <summary>
    /// The receive queue: past the system's cap (net.core.rmem_max) when the process may (Linux, CAP_NET_ADMIN),
    /// since at ten thousand duels a busy machine can leave a reader without a core for longer than the capped
    /// queue lasts; else as much as the cap allows.
    /// </summary>
    private static void AskForQueue(Socket socket)
    {
        socket.ReceiveBufferSize = ReceiveBufferBytes;
        if (!OperatingSystem.IsLinux() || socket.ReceiveBufferSize >= ForcedReceiveBufferBytes)
            return;
        try
        {
            Span<byte> size = stackalloc byte[sizeof(int)];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(size, ForcedReceiveBufferBytes);
            socket.SetRawSocketOption(SocketLevel, ReceiveBufferForce, size);
        }
        catch (SocketException)
        {
            // Not allowed: the capped queue stays.
        }
    }

    /// <summary>Queues a connection whose messages wait to go out; <see cref="Flush"/> sends them.</summary>
    public void Queue(LiteNetConnection connection)
    {
        if (connection.TryMarkDue())
            due.Enqueue(connection);
    }

    /// <summary>
    /// Sends what is queued now, unless the socket's own thread is busy in the library (it sends the queue before it
    /// waits again) or this very thread is reading a socket (the reading loop flushes every socket once it is done).
    /// </summary>
    public void Flush()
    {
        // Whoever holds the lock looks at the queue again after letting go, so nothing queued is left waiting.
        while (!due.IsEmpty && reading is null && Monitor.TryEnter(gate))
        {
            try
            {
                SendDue();
            }
            finally
            {
                Monitor.Exit(gate);
            }
        }
    }

    public void Stop(bool sayGoodbye)
    {
        running = false;
        lock (gate)
            manager.Stop(sendDisconnectMessages: sayGoodbye);
        foreach (var thread in new[] { reader, ticker })
            if (thread is not null && thread != Thread.CurrentThread)
                thread.Join(TimeSpan.FromSeconds(2));
    }

    /// <summary>Reads the socket as soon as it holds something: a thread of its own, so a busy machine still gives reading its share.</summary>
    private void Read()
    {
        while (running)
        {
            try
            {
                if (manager.Socket is not { } socket || !socket.Poll(TimeSpan.FromMilliseconds(50), SelectMode.SelectRead))
                    continue;
                lock (gate)
                {
                    if (!running)
                        return;
                    reading = this;
                    try
                    {
                        manager.PollEvents();
                    }
                    finally
                    {
                        reading = null;
                    }
                    SendDue();
                }
                // What the messages just read sent to peers of other sockets, and what was queued meanwhile.
                readDone(this);
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException)
            {
                // The socket closed under the wait: the manager was stopped.
                if (!running)
                    return;
            }
            catch (Exception e)
            {
                // A failing handler must not take the socket's reading with it.
                log?.Invoke($"reading port {manager.LocalPort} met {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>The library's regular walk over every peer (pings, time-outs, resends), at its own update period.</summary>
    private void Tick()
    {
        long last = Stopwatch.GetTimestamp();
        while (running)
        {
            try
            {
                double rest = manager.UpdateTime - Stopwatch.GetElapsedTime(last).TotalMilliseconds;
                if (rest >= 1)
                    Thread.Sleep(TimeSpan.FromMilliseconds(rest));
                lock (gate)
                {
                    if (!running)
                        return;
                    long now = Stopwatch.GetTimestamp();
                    manager.ManualUpdate((float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                    last = now;
                    SendDue();
                }
                readDone(this);
            }
            catch (Exception e)
            {
                log?.Invoke($"the update of port {manager.LocalPort} met {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>Sends each queued connection's messages. Called under the lock.</summary>
    private void SendDue()
    {
        while (due.TryDequeue(out var connection))
        {
            // Cleared first: a send from another thread meanwhile queues the connection again.
            connection.ClearDue();
            SendQueued(connection.Peer, 0);
        }
    }

    /// <summary>The library's update of one peer: with no time passed it only sends what the peer has queued.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    private static extern void SendQueued(LiteNetPeer peer, float deltaTime);

    /// <summary>LiteNetLib's manager with its socket in reach, so the loop can wait on it.</summary>
    private sealed class SocketManager(INetEventListener listener, PacketLayerBase? layer) : NetManager(listener, layer)
    {
        public Socket? Socket => _udpSocketv4;
    }
}
