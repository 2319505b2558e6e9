namespace Halvorin.Net.Rooms;

/// <summary>Where the room service is, where secrets are kept, and where log lines go (called on the main thread).</summary>
public sealed record RoomClientSettings(string Host, int Port, IRoomSecretStore Secrets, Action<string> Log);
