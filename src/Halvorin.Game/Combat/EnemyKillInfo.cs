namespace Halvorin.Game.Combat;

/// <summary>Payload of "OnEnemyKilled": the points and souls one kill is worth.</summary>
public sealed class EnemyKillInfo
{
    public float score;
    public int soul;

    /// <summary>Where the enemy fell (world position of its head), for the points shown there; null when unknown.</summary>
    public System.Numerics.Vector2? position;

    public EnemyKillInfo(float score, int soul)
    {
        this.score = score;
        this.soul = soul;
    }
}
