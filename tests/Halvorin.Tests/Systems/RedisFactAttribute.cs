namespace Halvorin.Tests.Systems;

/// <summary>A fact that needs redis-server: reported skipped, not passed, where it is not installed.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisServer.Program is null)
            Skip = RedisServer.SkipReason;
    }
}
