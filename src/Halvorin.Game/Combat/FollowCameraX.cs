using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Game.Combat;

/// <summary>Keeps an emitter (the weather) over the view while the fight camera travels along the line.</summary>
public sealed class FollowCameraX : Component
{
    private float startX;

    protected override void Start() => startX = Transform.Position.X;

    protected override void LateUpdate()
    {
        if (Camera.Main is { } cam)
            Transform.Position = new Vector2(startX + cam.Transform.Position.X, Transform.Position.Y);
    }
}
