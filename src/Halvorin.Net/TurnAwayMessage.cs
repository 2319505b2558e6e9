using System.Diagnostics.CodeAnalysis;

namespace Halvorin.Net;

/// <summary>
/// What travels with a closed matchmaking connection: a status byte, then the reason. The server turns a
/// client away with a reason; the client closes its own connections with <see cref="ByeReason"/>.
/// </summary>
public sealed record TurnAwayMessage(byte Status, string Reason)
{
    /// <summary>Status byte of a connection that has been closed.</summary>
    public const byte DisconnectedStatus = 7;

    /// <summary>Reconnect at once with the priority raised by one.</summary>
    public const string PriorityReason = "priority";

    public const string ByeReason = "bye";

    public static TurnAwayMessage WithReason(string reason) => new(DisconnectedStatus, reason);

    public bool IsPriority => Reason == PriorityReason;

    public void Write(IFieldWriter writer)
    {
        writer.WriteByte(Status);
        writer.WriteString(Reason);
    }

    public byte[] ToBytes()
    {
        var writer = new BitWriter();
        Write(writer);
        return writer.ToArray();
    }

    /// <summary>False with an error when the data does not hold a status byte and a reason.</summary>
    public static bool TryRead(IFieldReader reader, [NotNullWhen(true)] out TurnAwayMessage? message, out string? error)
    {
        message = null;
        try
        {
            byte status = reader.ReadByte();
            message = new TurnAwayMessage(status, reader.ReadString());
            error = null;
            return true;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
    }

    public static bool TryRead(byte[] data, [NotNullWhen(true)] out TurnAwayMessage? message, out string? error) =>
        TryRead(new BitReader(data), out message, out error);
}
