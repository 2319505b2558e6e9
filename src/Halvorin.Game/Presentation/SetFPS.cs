using Halvorin.Engine;

namespace Halvorin.Game.Presentation;

/// <summary>Fixes the target frame rate at 60 when the scene creates it.</summary>
public sealed class SetFPS : Component
{
    protected override void Awake() => Application.TargetFrameRate = 60;
}
