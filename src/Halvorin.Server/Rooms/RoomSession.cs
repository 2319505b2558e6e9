using Halvorin.Game.Platform;
using Halvorin.Net.Rooms;
using Halvorin.Net.Transport;

namespace Halvorin.Server.Rooms;

/// <summary>One connected client of the room service. Touched only under the server's lock.</summary>
internal sealed class RoomSession
{
    public RoomSession(IConnection connection, long nowTicks, long ticksPerSecond, int refusalsPerMinute = 0)
    {
        Connection = connection;
        ConnectedTicks = nowTicks;
        Limiter = new RateLimiter(Net.Rooms.RoomLimits.MessagesPerSecond, Net.Rooms.RoomLimits.MessageBurst, nowTicks, ticksPerSecond);
        Refusals = refusalsPerMinute > 0
            ? new RateLimiter(refusalsPerMinute / 60.0, Math.Max(1, refusalsPerMinute / 4), nowTicks, ticksPerSecond)
            : new RateLimiter(1e9, 1e9, nowTicks, ticksPerSecond);
    }

    /// <summary>When the client connected (ticks of the service's clock).</summary>
    public long ConnectedTicks { get; }

    /// <summary>Refused operations: a client past this rate is let go.</summary>
    public RateLimiter Refusals { get; }

    public IConnection Connection { get; }

    public RateLimiter Limiter { get; }

    public bool Connected { get; set; } = true;

    public bool SigningIn { get; set; }

    /// <summary>Waiting for the answers about a new room name it asked to join.</summary>
    public bool Joining { get; set; }

    /// <summary>Being let go by the server.</summary>
    public bool Closing { get; set; }

    public string? UserId { get; set; }

    public bool SignedIn => UserId is not null;

    /// <summary>The session the matchmaking ticket issued at sign-in is bound to.</summary>
    public string? TicketSession { get; set; }

    public string NickName { get; set; } = "";

    public bool InLobby { get; set; }

    /// <summary>The player's own properties, carried into every room it joins.</summary>
    public PropertyTable Properties { get; } = new();

    public Room? Room { get; set; }

    public int ActorNumber { get; set; }

    /// <summary>The team in the current room: true team 1, false team 2, null not known.</summary>
    public bool? Team { get; set; }

    /// <summary>Malformed or unknown messages so far; too many and the client is let go.</summary>
    public int Strikes { get; set; }

    public override string ToString() => UserId is null ? $"peer {Connection.Id}" : $"peer {Connection.Id} ({UserId})";
}
