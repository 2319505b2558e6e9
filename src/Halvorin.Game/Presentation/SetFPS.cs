using Halvorin.Engine;
using Halvorin.Game.Platform;

namespace Halvorin.Game.Presentation;

/// <summary>Sets the target frame rate to the player's frame cap (60 unless changed; 0 runs uncapped) when the scene creates it.</summary>
public sealed class SetFPS : Component
{
    protected override void Awake() => Application.TargetFrameRate = DisplayMode.Stored.FrameCap;
}
