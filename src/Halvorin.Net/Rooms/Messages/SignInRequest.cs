namespace Halvorin.Net.Rooms.Messages;

/// <summary>The first message on a connection: who signs in, with the secret issued at the first sign-in (empty before).</summary>
public sealed record SignInRequest(string UserId, string UserName, string Secret, string GameVersion) : IRoomRequest
{
    public const RoomOpCode Id = RoomOpCode.SignIn;

    public RoomOpCode Op => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteString(UserId);
        writer.WriteString(UserName);
        writer.WriteString(Secret);
        writer.WriteString(GameVersion);
    }

    /// <summary>Reads what follows the first byte; a field past its bound throws <see cref="FormatException"/>.</summary>
    public static SignInRequest Read(BitReader reader)
    {
        var userId = RoomWire.ReadBounded(reader, RoomLimits.MaxUserIdBytes, "user id");
        var userName = RoomWire.ReadBounded(reader, RoomLimits.MaxStringValueBytes, "user name");
        var secret = RoomWire.ReadBounded(reader, RoomLimits.MaxSecretBytes, "secret");
        var gameVersion = RoomWire.ReadBounded(reader, RoomLimits.MaxKeyBytes, "game version");
        return new SignInRequest(userId, userName, secret, gameVersion);
    }
}
