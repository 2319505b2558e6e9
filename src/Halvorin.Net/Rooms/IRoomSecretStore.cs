namespace Halvorin.Net.Rooms;

/// <summary>Where a client keeps the secret the room service issued for a user id (the player's profile).</summary>
public interface IRoomSecretStore
{
    string? Load(string userId);

    void Save(string userId, string secret);
}
