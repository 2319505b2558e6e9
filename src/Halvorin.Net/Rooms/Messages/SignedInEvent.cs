namespace Halvorin.Net.Rooms.Messages;

/// <summary>A sign-in accepted: the stored name and skill (decimal text), a newly issued secret (or empty) and the matchmaking ticket.</summary>
public sealed record SignedInEvent(string Name, string Mu, string Sigma, string Secret, string Ticket) : IRoomEvent
{
    public const RoomEventCode Id = RoomEventCode.SignedIn;

    public RoomEventCode Code => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteString(Name);
        writer.WriteString(Mu);
        writer.WriteString(Sigma);
        writer.WriteString(Secret);
        writer.WriteString(Ticket);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static SignedInEvent Read(BitReader reader)
    {
        var name = RoomWire.ReadBounded(reader, RoomLimits.MaxStringValueBytes, "name");
        var mu = RoomWire.ReadBounded(reader, RoomLimits.MaxKeyBytes, "mu");
        var sigma = RoomWire.ReadBounded(reader, RoomLimits.MaxKeyBytes, "sigma");
        var secret = RoomWire.ReadBounded(reader, RoomLimits.MaxSecretBytes, "secret");
        var ticket = RoomWire.ReadBounded(reader, RoomLimits.MaxMessageBytes, "ticket");
        return new SignedInEvent(name, mu, sigma, secret, ticket);
    }
}
