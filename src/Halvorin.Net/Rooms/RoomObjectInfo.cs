namespace Halvorin.Net.Rooms;

/// <summary>A room scene object to build: the template it names, where it stands, and its networked handle.</summary>
public sealed record RoomObjectInfo(string TemplateName, System.Numerics.Vector2 Position, IRoomView View);
