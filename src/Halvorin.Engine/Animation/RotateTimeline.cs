/*
 * Turns a bone to its setup rotation plus the sampled degrees, blending from the current pose or
 * writing over setup directly.
 */
namespace Halvorin.Engine.Animation;

/// <summary>Bone rotation keyed as degrees added to the setup rotation.</summary>
public sealed class RotateTimeline : CurveTimeline
{
    public RotateTimeline(int boneIndex, float[] times, float[] values, Curve[] curves)
        : base(times, values, 1, curves) => BoneIndex = boneIndex;

    public int BoneIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.BoneArray[BoneIndex];
        float target = bone.Data.Rotation + Sample(time, 0);
        // Wrapping takes the short way round: from 170 to -170, -340 becomes 20, so alpha 0.5
        // gives 180.
        bone.Rotation += WrapAngle(target - bone.Rotation) * alpha;
    }

    internal override void ApplyOverSetup(Skeleton skeleton, float time)
    {
        var bone = skeleton.BoneArray[BoneIndex];
        float setup = bone.Data.Rotation;
        float target = setup + Sample(time, 0);
        // Ignores the bone's current rotation, which the caller need not have reset.
        bone.Rotation = setup + WrapAngle(target - setup);
    }

    internal override int KeyedBone => BoneIndex;

    internal override BoneKeys KeyedValues => BoneKeys.Rotation;
}
