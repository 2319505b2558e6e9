using System.Diagnostics;
using System.Net;
using Halvorin.Game.Platform;
using Halvorin.Net;
using Halvorin.Net.Rooms;
using LiteNetLib;

namespace Halvorin.Bench.Load;

/// <summary>
/// One simulated duel client speaking the room protocol at the duel's rates: a score update per kill, the
/// master's wave call per clearing, the countdown call, and a clock sample every five seconds (as the client library). It runs on a driver thread
/// in the library's manual mode, so ten thousand of them need no thread each.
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
            Begin(RoomOpCode.TimeRequest);
            writer.WriteDouble(now);
            Send();
        }
        if (!InDuel)
            return;
        bool master = isTeam1;
        if (master && !countdownSent)
        {
            countdownSent = true;
            Call("CountdownStart");
            nextWave = now + 3;
        }
        if (now >= nextKill)
        {
            nextKill = now + KillEverySeconds * (0.5 + random.NextDouble());
            // The server holds a score to what the waves dealt so far can give.
            score = Math.Min(score + 1, points);
            Begin(RoomOpCode.SetRoomProperties);
            writer.WriteInt32(roomId);
            writer.WriteBool(false);
            RoomWire.WriteTable(writer, new PropertyTable { [isTeam1 ? "team1Score" : "team2Score"] = score });
            Send();
        }
        if (master && now >= nextWave)
        {
            nextWave = now + WaveEverySeconds * (0.5 + random.NextDouble());
            Call("NewNpcWaveInfo", WaveString, 4.5f);
            points += Halvorin.Game.Modes.DuelRules.WavePoints(WaveString);
        }
    }

    /// <summary>A call to all, with the send time appended so the other member can tell how long the relay took.</summary>
    private void Call(string method, params object[] arguments)
    {
        Begin(RoomOpCode.Call);
        writer.WriteInt32(roomId);
        writer.WriteInt32(viewId);
        writer.WriteString(method);
        writer.WriteDouble(0);
        RoomWire.WriteArguments(writer, [.. arguments, (double)Stopwatch.GetTimestamp()]);
        Send();
    }

    private void OnConnected(NetPeer connected)
    {
        peer = connected;
        Begin(RoomOpCode.SignIn);
        writer.WriteString(userId);
        writer.WriteString(userId);
        writer.WriteString("");
        writer.WriteString("1.0");
        Send();
    }

    private void OnReceive(NetPeer from, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        var reader = new BitReader(packet.GetRemainingBytes());
        switch ((RoomEventCode)reader.ReadByte())
        {
            case RoomEventCode.SignedIn:
                Begin(RoomOpCode.SetPlayerProperties);
                writer.WriteInt32(0);
                writer.WriteBool(false);
                RoomWire.WriteTable(writer, new PropertyTable { ["isTeam1"] = isTeam1, ["isReady"] = true, ["rating"] = 1000 });
                Send();
                Begin(RoomOpCode.JoinOrCreateRoom);
                writer.WriteString(roomName);
                writer.WriteBool(false);
                writer.WriteInt32(2);
                writer.WriteInt32(0);
                Send();
                break;
            case RoomEventCode.JoinedRoom:
                roomId = reader.ReadInt32();
                reader.ReadString();
                reader.ReadBool();
                actor = reader.ReadInt32();
                reader.ReadInt32();
                members = (int)reader.ReadVarUInt32();
                if (isTeam1)
                    MakeController();
                else
                    ReadObjects(reader, members);
                break;
            case RoomEventCode.PlayerEntered:
                members = 2;
                break;
            case RoomEventCode.PlayerLeft:
                members = 1;
                break;
            case RoomEventCode.ObjectCreated:
                viewId = reader.ReadInt32();
                break;
            case RoomEventCode.Call:
                reader.ReadInt32();
                reader.ReadInt32();
                string called = reader.ReadString();
                reader.ReadDouble();
                var arguments = RoomWire.ReadArguments(reader);
                if (called == "NewNpcWaveInfo" && arguments is [string wave, ..])
                    points += Halvorin.Game.Modes.DuelRules.WavePoints(wave);
                if (arguments.Length > 0 && arguments[^1] is double sent)
                    latencies.Add(Stopwatch.GetTimestamp() - (long)sent);
                break;
        }
    }

    private void ReadObjects(BitReader reader, int count)
    {
        for (int i = 0; i < count; i++)
        {
            reader.ReadInt32();
            reader.ReadString();
            RoomWire.ReadTable(reader);
        }
        RoomWire.ReadTable(reader);
        if (reader.ReadVarUInt32() > 0)
            viewId = reader.ReadInt32();
    }

    private void MakeController()
    {
        viewId = actor * RoomLimits.ViewIdsPerActor + 1;
        Begin(RoomOpCode.Instantiate);
        writer.WriteInt32(roomId);
        writer.WriteInt32(viewId);
        writer.WriteString("DuelManager");
        writer.WriteSingle(0);
        writer.WriteSingle(0);
        Send();
    }

    private void Begin(RoomOpCode op)
    {
        writer.Reset();
        writer.WriteByte((byte)op);
    }

    private void Send() => peer?.Send(writer.WrittenSpan, 0, DeliveryMethod.ReliableOrdered);
}
