/*
 * Places a bone at its setup position plus a keyed x, y offset. Apply blends towards that target
 * from the bone's current position, while ApplyOverSetup only writes the position and so works
 * when it is stale.
 */
namespace Halvorin.Engine.Animation;

/// <summary>Bone position keyed as an offset from the setup position.</summary>
public sealed class TranslateTimeline : CurveTimeline
{
    public TranslateTimeline(int boneIndex, float[] times, float[] values, Curve[] curves)
        : base(times, values, 2, curves) => BoneIndex = boneIndex;

    public int BoneIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.BoneArray[BoneIndex];
        SamplePair(time, out float dx, out float dy);
        float x = bone.Data.X + dx, y = bone.Data.Y + dy;
        // Setup 10, offset 4 and alpha 0.5 move a bone from 10 to 12.
        bone.X += (x - bone.X) * alpha;
        bone.Y += (y - bone.Y) * alpha;
    }

    internal override void ApplyOverSetup(Skeleton skeleton, float time)
    {
        var bone = skeleton.BoneArray[BoneIndex];
        float setupX = bone.Data.X, setupY = bone.Data.Y;
        SamplePair(time, out float dx, out float dy);
        float x = setupX + dx, y = setupY + dy;
        // Repeats Apply's arithmetic at alpha 1; shortening it to x could round differently.
        bone.X = setupX + (x - setupX);
        bone.Y = setupY + (y - setupY);
    }

    internal override int KeyedBone => BoneIndex;

    internal override BoneKeys KeyedValues => BoneKeys.Translation;
}
