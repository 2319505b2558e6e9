namespace Halvorin.Net.Rooms;

/// <summary>
/// A member of the current room as the room service reports it. The service keeps <see cref="Properties"/> and
/// <see cref="NickName"/> up to date on the main thread; the game reads them and changes its own only through
/// <see cref="IRoomService"/>.
/// </summary>
public sealed class RoomPlayer
{
    public RoomPlayer(int actorNumber, string nickName, bool isLocal)
    {
        ActorNumber = actorNumber;
        NickName = nickName;
        IsLocal = isLocal;
    }

    /// <summary>The member's number in the room, unique while the room lives; set by the room service on joining.</summary>
    public int ActorNumber { get; set; }

    public bool IsLocal { get; }

    /// <summary>Set by the room service from what the member published.</summary>
    public string NickName { get; set; }

    /// <summary>The member's property table, kept up to date by the room service.</summary>
    public PropertyTable Properties { get; } = new();

    public override string ToString() => $"#{ActorNumber} {NickName}";
}
