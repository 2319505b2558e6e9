using System.Diagnostics;
using System.Net;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;
using Halvorin.Net;
using Halvorin.Net.Rooms;
using Halvorin.Net.Rooms.Messages;
using LiteNetLib;

namespace Halvorin.Bench.Load;

/// <summary>
/// One simulated duel client speaking the room protocol at the duel's rates: a score update per kill, the
/// master's wave call per clearing, the countdown call, and a clock sample every five seconds (as the client library). It runs on a driver thread
/// in the library's manual mode, so ten thousand of them need no thread each. It speaks through the protocol's own
/// message types, so it sends the bytes a game sends.
/// </summary>
internal sealed class SimClient
{
    public const double KillEverySeconds = 1.2;
    public const double WaveEverySeconds = 6.0;
    private const string WaveString = "00000000000000001201 | 10200000000000000000";

    private readonly NetManager manager;
    private readonly BitWriter writer = new(128);
    private readonly string userId;
    private readonly string roomName;
    private readonly bool isTeam1;
    private readonly Random random;
    private readonly LatencyRecorder latencies;
    private NetPeer? peer;
    private int roomId;
    private int actor;
    private int viewId;
    private int members;
    private bool master;
    private bool countdownSent;
    private int score;
    private int points;
    private double nextKill;
    private double nextWave;
    private double nextTime;

    /// <param name="run">Tells this run's players and rooms from an earlier run's on the same server.</param>
    public SimClient(string run, int index, LatencyRecorder latencies)
    {
        Index = index;
        userId = "load-" + run + "-" + index;
        roomName = "load-room-" + run + "-" + (index / 2);
        isTeam1 = index % 2 == 0;
        random = new Random(index);
        this.latencies = latencies;
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += OnConnected;
        listener.NetworkReceiveEvent += OnReceive;
        listener.PeerDisconnectedEvent += (_, _) => { peer = null; Disconnected = true; };
        manager = new NetManager(listener) { AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 10_000 };
    }

    /// <summary>The client's place in the run.</summary>
    public int Index { get; }

    public bool InDuel => viewId != 0 && members == 2;

    public bool Disconnected { get; private set; }

    /// <param name="local">The address to send from: loopback clients are spread over several, so twenty thousand of
    /// them do not run out of one address's ports while other programs hold some.</param>
    public void Connect(IPEndPoint server, IPAddress local)
    {
        manager.StartInManualMode(local, IPAddress.IPv6None, 0);
        manager.Connect(server, ServiceNames.RoomsApp);
    }

    public void Poll(double now, float elapsedMs)
    {
        manager.PollEvents();
        if (peer is not null && roomId != 0)
            Act(now);
        manager.ManualUpdate(elapsedMs);
    }

    public void Stop() => manager.Stop();

    private void Act(double now)
    {
        if (now >= nextTime)
        {
            nextTime = now + 5;
            Send(new TimeRequest(now));
        }
        if (!InDuel)
            return;
        // The master is whoever the server names (the member who made the room): only it starts and deals.
        if (master && !countdownSent)
        {
            countdownSent = true;
            Call(nameof(DuelManager.CountdownStart));
            nextWave = now + 3;
        }
        if (now >= nextKill)
        {
            nextKill = now + KillEverySeconds * (0.5 + random.NextDouble());
            // The server holds a score to what the waves dealt so far can give.
            score = Math.Min(score + 1, points);
            Send(new SetRoomPropertiesRequest(roomId, false, new PropertyTable { [isTeam1 ? DuelKeys.Team1Score : DuelKeys.Team2Score] = score }));
        }
        if (master && now >= nextWave)
        {
            nextWave = now + WaveEverySeconds * (0.5 + random.NextDouble());
            Call(nameof(DuelManager.NewNpcWaveInfo), WaveString, 4.5f);
            points += DuelRules.WavePoints(WaveString);
        }
    }

    /// <summary>A call to all, with the send time appended so the other member can tell how long the relay took.</summary>
    private void Call(string method, params object[] arguments) =>
        Send(new CallRequest(roomId, viewId, method, 0, [.. arguments, (double)Stopwatch.GetTimestamp()]));

    private void OnConnected(NetPeer connected)
    {
        peer = connected;
        Send(new SignInRequest(userId, userId, "", "1.0"));
    }

    private void OnReceive(NetPeer from, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        switch (RoomEvents.Read(new BitReader(packet.GetRemainingBytes())))
        {
            case SignedInEvent:
                Send(new SetPlayerPropertiesRequest(0, false,
                    new PropertyTable { [DuelKeys.IsTeam1] = isTeam1, [DuelKeys.IsReady] = true, [DuelKeys.Rating] = 1000 }));
                Send(new JoinRoomRequest(roomName, false, 2, 0));
                break;
            case JoinedRoomEvent joined:
                roomId = joined.RoomId;
                actor = joined.Actor;
                members = joined.Members.Count;
                master = joined.Master == joined.Actor;
                if (joined.Objects.Count > 0)
                    viewId = joined.Objects[0].ViewId;
                else if (master)
                    MakeController();
                break;
            case MasterSwitchedEvent switched:
                master = switched.Actor == actor;
                break;
            case PlayerEnteredEvent:
                members = 2;
                break;
            case PlayerLeftEvent:
                members = 1;
                break;
            case ObjectCreatedEvent created:
                viewId = created.Object.ViewId;
                break;
            case CallEvent call:
                if (call.Method == nameof(DuelManager.NewNpcWaveInfo) && call.Arguments is [string wave, ..])
                    points += DuelRules.WavePoints(wave);
                if (call.Arguments.Length > 0 && call.Arguments[^1] is double sent)
                    latencies.Add(Stopwatch.GetTimestamp() - (long)sent);
                break;
        }
    }

    private void MakeController()
    {
        viewId = actor * RoomLimits.ViewIdsPerActor + 1;
        Send(new InstantiateRequest(roomId, viewId, nameof(DuelManager), 0, 0));
    }

    private void Send(IRoomRequest request)
    {
        writer.Reset();
        request.Write(writer);
        peer?.Send(writer.WrittenSpan, 0, DeliveryMethod.ReliableOrdered);
    }
}
