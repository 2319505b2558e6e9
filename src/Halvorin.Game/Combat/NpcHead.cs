using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Animation;

namespace Halvorin.Game.Combat;

/// <summary>Keeps the enemy's head marker on the skeleton's head bone, turned the way the body faces.</summary>
public sealed class NpcHead : Component
{
    public SkeletonRenderer? anim;

    protected override void LateUpdate()
    {
        if (anim?.Skeleton == null)
            return;
        Transform.LocalScale = new Vector2(anim.Facing, 1);
        Transform.Position = anim.BoneWorldPosition("Head") + new Vector2(0, 0.1f * anim.Transform.LossyScale.Y);
    }
}
