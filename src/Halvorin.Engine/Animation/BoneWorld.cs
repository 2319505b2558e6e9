namespace Halvorin.Engine.Animation;

/// <summary>
/// A bone's world matrix [A B; C D] and origin, side by side so they compose four numbers at a time; the origin is
/// padded to four as well.
/// </summary>
internal struct BoneWorld
{
    public float A, B, C, D, X, Y;
#pragma warning disable CS0169 // Written as the origin's spare lanes, never read.
    private float spare0, spare1;
#pragma warning restore CS0169
}
