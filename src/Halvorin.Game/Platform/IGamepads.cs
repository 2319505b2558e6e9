namespace Halvorin.Game.Platform;

/// <summary>The gamepads the platform sees, by the names they give.</summary>
public interface IGamepads
{
    IReadOnlyList<string> Connected { get; }
}
