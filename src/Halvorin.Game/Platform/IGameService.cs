namespace Halvorin.Game.Platform;

/// <summary>The platform game service's local user: a stable id, a name, and a sign-in that answers on the main thread.</summary>
public interface IGameService
{
    bool Authenticated { get; }

    string Id { get; }

    string UserName { get; }

    void Authenticate(Action<bool> done);
}
