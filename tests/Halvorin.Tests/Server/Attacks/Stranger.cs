using System.Net;
using System.Net.Sockets;
using Halvorin.Net;
using Halvorin.Net.Rooms;
using LiteNetLib;

namespace Halvorin.Tests.Server.Attacks;

/// <summary>
/// An outside client written from the wire format, on an address of its own (127.0.0.2 and up: every 127/8
/// address is loopback on Linux), so the server tells it from the honest players on 127.0.0.1. No threads: the
/// test polls it.
/// </summary>
internal sealed class Stranger : IDisposable
{
    private readonly NetManager manager;
    private NetPeer? peer;

    public Stranger(IPAddress address, int port, string key)
    {
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += p => peer = p;
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            Closed = info.AdditionalData.AvailableBytes > 0 ? System.Text.Encoding.UTF8.GetString(info.AdditionalData.GetRemainingBytesSpan()) : info.Reason.ToString();
            peer = null;
        };
        listener.NetworkReceiveEvent += (_, packet, _, _) =>
        {
            Received++;
            LastEvent = packet.AvailableBytes > 0 ? (RoomEventCode)packet.GetRemainingBytesSpan()[0] : null;
        };
        manager = new NetManager(listener) { DisconnectTimeout = 5000, IPv6Enabled = false };
        if (!manager.StartInManualMode(address, IPAddress.IPv6None, 0))
            throw new SocketException((int)SocketError.AddressNotAvailable);
        manager.Connect(new IPEndPoint(IPAddress.Loopback, port), key);
    }

    public bool Connected => peer is not null;

    /// <summary>Why the server let it go (the reason it sent, or the library's cause); null while connected.</summary>
    public string? Closed { get; private set; }

    public int Received { get; private set; }

    public RoomEventCode? LastEvent { get; private set; }

    public void Poll()
    {
        manager.PollEvents();
        manager.ManualUpdate(15);
    }

    public void Send(byte[] message) => peer?.Send(message, 0, DeliveryMethod.ReliableOrdered);

    /// <summary>A room-service sign-in as the game writes it.</summary>
    public void SignIn(string userId, string secret = "")
    {
        var w = new BitWriter();
        w.WriteByte((byte)RoomOpCode.SignIn);
        w.WriteString(userId);
        w.WriteString(userId);
        w.WriteString(secret);
        w.WriteString("1.0");
        Send(w.ToArray());
    }

    public void Dispose() => manager.Stop();

    /// <summary>Polls every stranger until the condition holds; false after <paramref name="seconds"/>.</summary>
    public static bool PollUntil(IEnumerable<Stranger> strangers, Func<bool> condition, double seconds = 10)
    {
        var all = strangers.ToList();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            foreach (var s in all)
                s.Poll();
            if (condition())
                return true;
            Thread.Sleep(2);
        }
        return condition();
    }
}
