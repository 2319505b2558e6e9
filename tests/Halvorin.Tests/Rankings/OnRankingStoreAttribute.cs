using System.Reflection;
using Halvorin.Tests.Systems;
using Xunit.Sdk;

namespace Halvorin.Tests.Rankings;

/// <summary>
/// Runs a theory on one store: its first argument is the store's kind, the rest a row of the static table
/// <see cref="Table"/> names on the test class (or nothing). The Redis rows are reported skipped where
/// redis-server is not installed.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class OnRankingStoreAttribute : DataAttribute
{
    public OnRankingStoreAttribute(RankingStoreKind kind, string? table = null)
    {
        Kind = kind;
        Table = table;
        if (kind == RankingStoreKind.Redis && RedisServer.Program is null)
            Skip = RedisServer.SkipReason;
    }

    public RankingStoreKind Kind { get; }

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
