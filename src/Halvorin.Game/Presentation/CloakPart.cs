using System.Numerics;
using Halvorin.Engine;

namespace Halvorin.Game.Presentation;

/// <summary>One node of the cape's rope: follows its parent node at an offset, eased, with a slow sway.</summary>
public sealed class CloakPart : Component
{
    public Transform? parent;
    public Cloak? cloak;

    /// <summary>Offset from the parent in skeleton units (x, y) and the node's depth (z).</summary>
    public Vector3 offset;

    protected override void Update()
    {
        if (parent == null || cloak == null)
            return;
        float scaleX = cloak.Transform.LocalScale.X;
        float unit = cloak.unitScale;
        float sway = PingPong(Time.GameTime / 20f, 0.04f);
        var target = parent.Position + new Vector2(sway - scaleX * offset.X, offset.Y) * unit;
        Transform.Position = Vector2.Lerp(Transform.Position, target, Math.Clamp(30f * Time.DeltaTime, 0, 1));
    }

    private static float PingPong(float t, float length)
    {
        float m = t % (length * 2);
        return length - MathF.Abs(m - length);
    }
}
