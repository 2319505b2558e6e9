namespace Halvorin.Net.Rooms;

/// <summary>How a room is made when a join-or-create finds none of that name.</summary>
public sealed record RoomOptions
{
    /// <summary>Listed in the lobby.</summary>
    public bool IsVisible { get; init; } = true;

    /// <summary>Most members at once; 0 for the service's own limit.</summary>
    public int MaxPlayers { get; init; }

    /// <summary>How long an empty room lives on, in milliseconds; 0 closes it as soon as it is empty.</summary>
    public int EmptyRoomTtl { get; init; }
}
