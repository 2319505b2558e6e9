namespace Halvorin.Engine.Animation;

/// <summary>Bone rotation keyed as degrees added to the setup rotation.</summary>
public sealed class RotateTimeline : CurveTimeline
{
    public RotateTimeline(int boneIndex, float[] times, float[] values, Curve[] curves)
        : base(times, values, 1, curves) => BoneIndex = boneIndex;

    public int BoneIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.Bones[BoneIndex];
        float target = bone.Data.Rotation + Sample(time, 0);
        bone.Rotation += WrapAngle(target - bone.Rotation) * alpha;
    }
}
