namespace Halvorin.Game.Combat;

/// <summary>One attack of a combo: the attack animation and the direction class of the blow (0 side, 1 up, 2 down).</summary>
public sealed class HitAnimationInfo
{
    public string hitString;
    public int gotHitType;

    public HitAnimationInfo(string hit, int gotHit)
    {
        hitString = hit;
        gotHitType = gotHit;
    }
}
