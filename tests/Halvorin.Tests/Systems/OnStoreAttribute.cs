using System.Reflection;
using Xunit.Sdk;

namespace Halvorin.Tests.Systems;

/// <summary>
/// Runs a theory on one store: its first argument is the store's kind, the rest a row of the static table
/// <see cref="Table"/> names on the test class (or nothing). The rows of a store whose server is not installed
/// are reported skipped.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class OnStoreAttribute : DataAttribute
{
    public OnStoreAttribute(StoreKind kind, string? table = null)
    {
        Kind = kind;
        Table = table;
        if (kind == StoreKind.Redis && RedisServer.Program is null)
            Skip = RedisServer.SkipReason;
        if (kind == StoreKind.Postgres && PostgresServer.BinFolder is null)
            Skip = PostgresServer.SkipReason;
    }

    public StoreKind Kind { get; }

    public string? Table { get; }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod)
    {
        if (Table is null)
        {
            yield return [Kind];
            yield break;
        }
        var member = testMethod.DeclaringType!.GetProperty(Table, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException($"{testMethod.DeclaringType.Name} has no static table {Table}.");
        foreach (object[] row in (IEnumerable<object[]>)member.GetValue(null)!)
            yield return [Kind, .. row];
    }
}
