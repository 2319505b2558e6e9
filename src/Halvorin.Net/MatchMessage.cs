using System.Diagnostics.CodeAnalysis;

namespace Halvorin.Net;

/// <summary>
/// The matchmaking server's answer to a paired client: the room to join or create, and the team. On a cluster it
/// may add the room service the room is on ("HOST:PORT"), after the team flag: a client that reads only the first
/// two fields still pairs, and a single server never writes it, so its bytes stay as they were.
/// </summary>
public sealed record MatchMessage(string RoomName, bool IsTeam1, string? RoomAddress = null)
{
    /// <summary>The longest room address a client takes.</summary>
    public const int MaxRoomAddressChars = 255;

    /// <summary>ASCII 'K'. A data message starting with anything else is not for us and is ignored.</summary>
    public const byte Tag = 75;

    public void Write(IFieldWriter writer)
    {
        writer.WriteByte(Tag);
        writer.WriteString(RoomName);
        writer.WriteBool(IsTeam1);
        if (RoomAddress is not null)
            writer.WriteString(RoomAddress);
    }

    public byte[] ToBytes()
    {
        var writer = new BitWriter();
        Write(writer);
        return writer.ToArray();
    }

    /// <summary>
    /// True with the message; false with no error for a data message of another kind (to be ignored);
    /// false with an error for a malformed one (to be dropped and logged).
    /// </summary>
    public static bool TryRead(IFieldReader reader, [NotNullWhen(true)] out MatchMessage? message, out string? error)
    {
        message = null;
        try
        {
            if (reader.ReadByte() != Tag)
            {
                error = null;
                return false;
            }
            string roomName = reader.ReadString();
            bool isTeam1 = reader.ReadBool();
            // The padding after the flag is under a byte; anything longer is the room's address.
            string? address = reader.RemainingBits >= 8 ? reader.ReadString() : null;
            if (address is not null && (address.Length > MaxRoomAddressChars || address.Any(char.IsControl)))
            {
                error = "The room address is too long or holds control characters.";
                return false;
            }
            message = new MatchMessage(roomName, isTeam1, address);
            error = null;
            return true;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
    }

    public static bool TryRead(byte[] data, [NotNullWhen(true)] out MatchMessage? message, out string? error) =>
        TryRead(new BitReader(data), out message, out error);
}
