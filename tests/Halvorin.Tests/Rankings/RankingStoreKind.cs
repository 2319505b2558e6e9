namespace Halvorin.Tests.Rankings;

/// <summary>The stores the ranking tests run on.</summary>
public enum RankingStoreKind
{
    Sqlite,
    Redis,
}
