namespace Halvorin.Server.Rooms;

/// <summary>A room scene object as the room keeps it for members who join later.</summary>
internal sealed record RoomObjectRecord(int ViewId, string TemplateName, float X, float Y, int CreatorActor);
