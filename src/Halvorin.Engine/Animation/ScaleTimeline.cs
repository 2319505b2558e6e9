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
        float x = bone.Data.ScaleX * Sample(time, 0), y = bone.Data.ScaleY * Sample(time, 1);
        bone.ScaleX += (x - bone.ScaleX) * alpha;
        bone.ScaleY += (y - bone.ScaleY) * alpha;
    }

    internal override void ApplyOverSetup(Skeleton skeleton, float time)
    {
        var bone = skeleton.BoneArray[BoneIndex];
        float setupX = bone.Data.ScaleX, setupY = bone.Data.ScaleY;
        float x = setupX * Sample(time, 0), y = setupY * Sample(time, 1);
        bone.ScaleX = setupX + (x - setupX);
        bone.ScaleY = setupY + (y - setupY);
    }

    internal override int KeyedBone => BoneIndex;

    internal override BoneKeys KeyedValues => BoneKeys.Scale;
}
