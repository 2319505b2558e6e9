using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Halvorin.Game.Data;

namespace Halvorin.Tests.Architecture;

public class WorldStateTests
{
    /// <summary>
    /// A static field that can change, or a static holding something that can: state of the process, shared by
    /// every world in it. Game state must live in a world (the static names read it through the current world).
    /// </summary>
    private static IEnumerable<string> ProcessStateIn(Assembly assembly)
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.IsGenericTypeDefinition)
                continue;
            foreach (var field in type.GetFields(statics))
            {
                if (field.IsLiteral)
                    continue;
                string name = $"{type.FullName}.{field.Name}";
                if (field.IsDefined(typeof(ThreadStaticAttribute)))
                    yield return name + " (thread-static)";
                else if (!field.IsInitOnly)
                    yield return name;
                else if (field.GetValue(null) is { } value && HoldsChangeableState(value))
                    yield return $"{name} ({value.GetType().Name})";
            }
        }
    }

    private static bool HoldsChangeableState(object value) => value switch
    {
        Array => false, // lookup tables, filled where they are declared
        string or Delegate => false,
        _ when value.GetType().Namespace == "System.Collections.Frozen" => false,
        // A read-only view made where it is declared: nothing else holds the list behind it.
        _ when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(System.Collections.ObjectModel.ReadOnlyCollection<>) => false,
        IEnumerable or StringBuilder or Random => true,
        _ => false,
    };

    [Fact]
    public void TheGameKeepsNoStateOfItsOwnOutsideTheWorlds()
    {
        var offenders = ProcessStateIn(typeof(SetupManager).Assembly).ToList();
        Assert.True(offenders.Count == 0, "Process-wide state in the game:\n" + string.Join("\n", offenders));
    }

    private static class Sample
    {
        public static int Counter;
        public static readonly Dictionary<string, int> Table = new();
        [ThreadStatic]
        public static int PerThread;
        public static readonly string[] Names = { "a" };
        public const int Fixed = 1;
        public static int Facade
        {
            get => Counter;
            set => Counter = PerThread = value;
        }
    }

    [Fact]
    public void TheCheckFindsChangeableFieldsAndStatefulStaticsButNotTablesOrFacades()
    {
        string prefix = typeof(Sample).FullName + ".";
        var found = ProcessStateIn(typeof(WorldStateTests).Assembly).Where(o => o.StartsWith(prefix, StringComparison.Ordinal))
            .Select(o => o[prefix.Length..]).Order().ToArray();
        Assert.Equal(["Counter", "PerThread (thread-static)", "Table (Dictionary`2)"], found);
    }
}
