namespace Halvorin.Tests.Systems;

/// <summary>A fact that needs PostgreSQL: reported skipped, not passed, where it is not installed.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresServer.BinFolder is null)
            Skip = PostgresServer.SkipReason;
    }
}
