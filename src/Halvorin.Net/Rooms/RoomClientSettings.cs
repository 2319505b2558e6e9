namespace Halvorin.Net.Rooms;

/// <summary>Where the room service is, where secrets are kept, and where log lines go (called on the main thread).</summary>
public sealed record RoomClientSettings(string Host, int Port, IRoomSecretStore Secrets, Action<string> Log)
{
    /// <summary>When set, asked for the address at each connect instead of <see cref="Host"/> and <see cref="Port"/> (off the main thread).</summary>
    public Func<Task<(string Host, int Port)>>? Resolve { get; init; }

    /// <summary>
    /// Where a failing event handler is reported, with its exception (the game's exception log, which a test fails
    /// on); without it the failure is a plain line in <see cref="Log"/>.
    /// </summary>
    public Action<string, Exception>? LogException { get; init; }

    /// <summary>Where connections run: UDP sockets, or memory in a test.</summary>
    public Transport.INetwork Network { get; init; } = Transport.LiteNetNetwork.Instance;

    /// <summary>The clock of the time samples and requests: the system's, or the one a test drives.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
