namespace Halvorin.Game.Combat;

/// <summary>Payload of "OnEnemyKilled": the points and souls one kill is worth.</summary>
public sealed class EnemyKillInfo
{
    public float score;
    public int soul;

    public EnemyKillInfo(float score, int soul)
    {
        this.score = score;
        this.soul = soul;
    }
}
