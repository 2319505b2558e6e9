/*
 * Scales a bone by sampled x and y factors of its setup scale, blending from the current pose or
 * writing over setup directly.
 */
namespace Halvorin.Engine.Animation;

/// <summary>Bone scale keyed as factors of the setup scale.</summary>
public sealed class ScaleTimeline : CurveTimeline
{
    public ScaleTimeline(int boneIndex, float[] times, float[] values, Curve[] curves)
        : base(times, values, 2, curves) => BoneIndex = boneIndex;

    public int BoneIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.BoneArray[BoneIndex];
        SamplePair(time, out float sx, out float sy);
        float x = bone.Data.ScaleX * sx, y = bone.Data.ScaleY * sy;
        // Setup 2 and factor 1.5 aim at 3, so a scale of 1 at alpha 0.5 becomes 2.
        bone.ScaleX += (x - bone.ScaleX) * alpha;
        bone.ScaleY += (y - bone.ScaleY) * alpha;
    }

    internal override void ApplyOverSetup(Skeleton skeleton, float time)
    {
        var bone = skeleton.BoneArray[BoneIndex];
        float setupX = bone.Data.ScaleX, setupY = bone.Data.ScaleY;
        SamplePair(time, out float sx, out float sy);
        float x = setupX * sx, y = setupY * sy;
        // Not shortened to x: this keeps the rounding of Apply at alpha 1 on a bone in setup pose.
        bone.ScaleX = setupX + (x - setupX);
        bone.ScaleY = setupY + (y - setupY);
    }

    internal override int KeyedBone => BoneIndex;

    internal override BoneKeys KeyedValues => BoneKeys.Scale;
}
