namespace Halvorin.Tests.Systems;

/// <summary>The stores the store tests run on.</summary>
public enum StoreKind
{
    Sqlite,
    Redis,
    Postgres,
}
