using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Animation;

namespace Halvorin.Game.Presentation;

/// <summary>
/// Keeps the enemy's head marker on the skeleton's head bone, turned the way the body faces and tilted with the
/// head (a hood stays on a falling body).
/// </summary>
public sealed class NpcHead : Component
{
    public SkeletonRenderer? anim;

    // The head bone of the skeleton last seen (looked up by name once, not every frame).
    private Skeleton? boneOf;
    private Bone? head;

    protected override void LateUpdate()
    {
        var skeleton = anim?.Skeleton;
        if (skeleton == null)
            return;
        if (boneOf != skeleton)
        {
            boneOf = skeleton;
            head = skeleton.FindBone("Head");
        }
        Transform.LocalScale = new Vector2(anim!.Facing, 1);
        var world = anim.Transform.WorldMatrix;
        var at = head != null ? Vector2.Transform(head.WorldPosition, world) : anim.BoneWorldPosition("Head");
        Transform.Position = at + new Vector2(0, 0.1f * anim.Transform.LossyScale.Y);
        if (head != null)
        {
            // The bone's own axis points up the head at rest.
            var along = Vector2.Transform(head.LocalToWorld(Vector2.UnitX), world) - Vector2.Transform(head.LocalToWorld(Vector2.Zero), world);
            if (along.LengthSquared() > 1e-8f)
                Transform.LocalRotation = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI - 90f;
        }
    }
}
