using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Animation;

namespace Halvorin.Game.Combat;

/// <summary>
/// Keeps the enemy's head marker on the skeleton's head bone, turned the way the body faces and tilted with the
/// head (a hood stays on a falling body).
/// </summary>
public sealed class NpcHead : Component
{
    public SkeletonRenderer? anim;

    protected override void LateUpdate()
    {
        if (anim?.Skeleton == null)
            return;
        Transform.LocalScale = new Vector2(anim.Facing, 1);
        Transform.Position = anim.BoneWorldPosition("Head") + new Vector2(0, 0.1f * anim.Transform.LossyScale.Y);
        if (anim.Skeleton.FindBone("Head") is { } bone)
        {
            // The bone's own axis points up the head at rest.
            var along = anim.SkeletonToWorld(bone.LocalToWorld(Vector2.UnitX)) - anim.SkeletonToWorld(bone.LocalToWorld(Vector2.Zero));
            if (along.LengthSquared() > 1e-8f)
                Transform.LocalRotation = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI - 90f;
        }
    }
}
