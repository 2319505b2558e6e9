using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Halvorin.Engine;

/// <summary>
/// Calls an operation by name with one argument (or none), through compiled delegates cached per type and name,
/// so a call by name costs no reflection and no argument array once warmed.
/// </summary>
public static class MethodInvoker
{
    private static readonly ConcurrentDictionary<(Type, string), Action<object, object?>?> Cache = new();

    /// <summary>Invokes <paramref name="methodName"/> on <paramref name="target"/>; false when it has no such operation.</summary>
    public static bool TryInvoke(object target, string methodName, object? argument)
    {
        var call = Cache.GetOrAdd((target.GetType(), methodName), static key => Build(key.Item1, key.Item2));
        if (call == null)
            return false;
        call(target, argument);
        return true;
    }

    public static bool HasMethod(Type type, string methodName) =>
        Cache.GetOrAdd((type, methodName), static key => Build(key.Item1, key.Item2)) != null;

    private static Action<object, object?>? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        MethodInfo? method = null;
        for (var t = type; t != null && method == null; t = t.BaseType)
        {
            method = t.GetMethods(flags | BindingFlags.DeclaredOnly)
                .Where(m => m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                .OrderByDescending(m => m.GetParameters().Length)
                .FirstOrDefault();
        }
        if (method == null)
            return null;
        var target = Expression.Parameter(typeof(object), "target");
        var argument = Expression.Parameter(typeof(object), "argument");
        var instance = Expression.Convert(target, method.DeclaringType!);
        var parameters = method.GetParameters();
        Expression call;
        if (parameters.Length == 0)
        {
            call = Expression.Call(instance, method);
        }
        else
        {
            var parameterType = parameters[0].ParameterType;
            // A payload of another type than the handler takes passes the handler's default, as a loose call would.
            Expression converted = Expression.Condition(
                Expression.TypeIs(argument, parameterType),
                Expression.Convert(argument, parameterType),
                Expression.Default(parameterType));
            call = Expression.Call(instance, method, converted);
        }
        return Expression.Lambda<Action<object, object?>>(call, target, argument).Compile();
    }
}
