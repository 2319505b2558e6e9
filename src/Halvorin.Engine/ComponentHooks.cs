using System.Collections.Concurrent;
using System.Reflection;

namespace Halvorin.Engine;

/// <summary>
/// Which per-frame hooks a component type overrides, looked up once per type: the frame loop walks only the
/// components that have something to do in each pass.
/// </summary>
internal static class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, (bool Start, bool Update, bool LateUpdate)> known = new();

    public static (bool Start, bool Update, bool LateUpdate) Of(Type type) =>
        known.GetOrAdd(type, static t => (Overrides(t, "Start"), Overrides(t, "Update"), Overrides(t, "LateUpdate")));

    private static bool Overrides(Type type, string hook)
    {
        var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method == null || method.GetBaseDefinition().DeclaringType != typeof(Component) || method.DeclaringType != typeof(Component);
    }
}
