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
        var parameters = method.GetParameters();
        var owner = method.DeclaringType!;
        var types = new List<Type> { owner };
        if (parameters.Length == 1)
            types.Add(parameters[0].ParameterType);
        bool returns = method.ReturnType != typeof(void);
        if (returns)
            types.Add(method.ReturnType);
        // A delegate bound to the method through a small generic adapter costs a fraction of compiling an expression
        // (milliseconds for each first call by name); a method on a value type or with a by-reference parameter is
        // rare enough to compile.
        if (owner.IsValueType || types.Any(t => t.IsByRef || t.IsPointer || t.IsByRefLike))
            return Compiled(method);
        string adapter = (parameters.Length, returns) switch
        {
            (0, false) => nameof(NoArgument),
            (0, true) => nameof(NoArgumentReturning),
            (_, false) => nameof(OneArgument),
            _ => nameof(OneArgumentReturning),
        };
        return (Action<object, object?>)typeof(MethodInvoker).GetMethod(adapter, BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod([.. types]).Invoke(null, [method])!;
    }

    private static Action<object, object?> NoArgument<TOwner>(MethodInfo method)
    {
        var call = method.CreateDelegate<Action<TOwner>>();
        return (target, _) => call((TOwner)target);
    }

    private static Action<object, object?> NoArgumentReturning<TOwner, TResult>(MethodInfo method)
    {
        var call = method.CreateDelegate<Func<TOwner, TResult>>();
        return (target, _) => call((TOwner)target);
    }

    // A payload of another type than the handler takes passes the handler's default, as a loose call would.
    private static Action<object, object?> OneArgument<TOwner, TArgument>(MethodInfo method)
    {
        var call = method.CreateDelegate<Action<TOwner, TArgument>>();
        return (target, argument) => call((TOwner)target, argument is TArgument value ? value : default!);
    }

    private static Action<object, object?> OneArgumentReturning<TOwner, TArgument, TResult>(MethodInfo method)
    {
        var call = method.CreateDelegate<Func<TOwner, TArgument, TResult>>();
        return (target, argument) => call((TOwner)target, argument is TArgument value ? value : default!);
    }

    private static Action<object, object?> Compiled(MethodInfo method)
    {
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
