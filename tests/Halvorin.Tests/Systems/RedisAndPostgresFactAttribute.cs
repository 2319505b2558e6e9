namespace Halvorin.Tests.Systems;

/// <summary>A fact that needs both redis-server and PostgreSQL: reported skipped where either is not installed.</summary>
public sealed class RedisAndPostgresFactAttribute : FactAttribute
{
    public RedisAndPostgresFactAttribute()
    {
        if (RedisServer.Program is null)
            Skip = RedisServer.SkipReason;
        else if (PostgresServer.BinFolder is null)
            Skip = PostgresServer.SkipReason;
    }
}
