namespace Halvorin.Net.Rooms;

/// <summary>Bounds the room server holds every client to; a message past them is dropped.</summary>
public static class RoomLimits
{
    /// <summary>Starts the disconnect reason of a refused sign-in.</summary>
    public const string SignInRefusedPrefix = "sign-in refused: ";
    public const int MaxMessageBytes = 2048;

    /// <summary>A player's recording of its duel fight goes in parts of this size, at most this many bytes in all.</summary>
    public const int FightRecordingPartBytes = 1024;

    public const int MaxFightRecordingBytes = 128 * 1024;
    public const int MaxKeyBytes = 32;
    public const int MaxStringValueBytes = 256;
    public const int MaxPropertiesPerTable = 48;

    /// <summary>Bytes of keys and values one property table may hold (a duel's player table is about 300).</summary>
    public const int MaxTableBytes = 4096;
    public const int MaxCallArguments = 8;
    public const int MaxMethodBytes = 32;
    public const int MaxRoomNameBytes = 64;
    public const int MaxNickNameChars = 24;
    public const int MaxUserIdBytes = 128;
    public const int MaxSecretBytes = 128;
    public const int MaxMembers = 8;
    public const int MaxRoomObjects = 16;
    public const int MaxTemplateBytes = 64;

    /// <summary>Longest time an empty room may be asked to live on, in milliseconds.</summary>
    public const int MaxEmptyRoomTtl = 300_000;

    /// <summary>Steady messages per second a client may send, and the burst above that.</summary>
    public const int MessagesPerSecond = 60;
    public const int MessageBurst = 120;

    /// <summary>View ids a member may give its own objects: its actor number times this, plus a counter below it.</summary>
    public const int ViewIdsPerActor = 1000;
}
