// Delegate bridges: a script function standing in for a typed C# callback. The bridge converts
// the arguments by type (enumerations as integers), calls through the runtime's protected path
// and converts the first result (the result type's zero value when the call failed or returned
// nothing usable). No exception ever leaves a bridged delegate.
//
// Two ways in: C# code wraps a ScriptFunction with Create<TDelegate>; scripts pass a function to
// a C# member whose parameter is a delegate type, and the binding builds the same bridge around
// it (ScriptRuntime.RegisterDelegate builds a type's bridge ahead of its first use).
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Scripting;

public static class ScriptDelegates
{
    const int MaxTypedArity = 4;
    static readonly ConcurrentDictionary<Type, Func<ScriptFunction, Delegate>> s_factories = new();

    /// <summary>Wraps a script function into a delegate of type TDelegate; factories are compiled
    /// once per delegate type.</summary>
    public static TDelegate Create<TDelegate>(ScriptFunction function) where TDelegate : Delegate =>
        (TDelegate)s_factories.GetOrAdd(typeof(TDelegate), BuildFactory)(function);

    public static Delegate Create(Type delegateType, ScriptFunction function) =>
        s_factories.GetOrAdd(delegateType, BuildFactory)(function);

    /// <summary>Builds the bridge of a delegate type now; throws when the type cannot be bridged.</summary>
    internal static void Prepare(Type delegateType) => s_factories.GetOrAdd(delegateType, BuildFactory);

    static Func<ScriptFunction, Delegate> BuildFactory(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException(delegateType + " is not a delegate");
        var ps = invoke.GetParameters();
        if (ps.Any(p => p.ParameterType.IsByRef))
            throw new NotSupportedException(delegateType + ": by-reference parameters cannot be bridged");
        var fn = Expression.Parameter(typeof(ScriptFunction), "fn");
        var args = ps.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var ret = invoke.ReturnType;
        Expression body;
        if (ps.Length <= MaxTypedArity)
        {
            var argTypes = args.Select(a => ConvertedType(a.Type)).ToArray();
            var callArgs = args.Select(a => ConvertArgument(a)).ToArray();
            MethodInfo target;
            if (ret == typeof(void))
                target = Generic(nameof(ScriptFunction.Call), ps.Length, argTypes);
            else
                target = Generic(nameof(ScriptFunction.Invoke), ps.Length + 1, [.. argTypes, ConvertedType(ret)]);
            body = Expression.Call(fn, target, callArgs);
            if (ret == typeof(void)) body = Expression.Block(typeof(void), body);
            else if (ret.IsEnum) body = Expression.Convert(body, ret);
        }
        else
        {
            var array = Expression.NewArrayInit(typeof(object), args.Select(a => Expression.Convert(a, typeof(object))));
            var call = Expression.Call(fn, typeof(ScriptFunction).GetMethod(nameof(ScriptFunction.Call), [typeof(object[])])!, array);
            if (ret == typeof(void)) body = Expression.Block(typeof(void), call);
            else
            {
                var first = Expression.Call(typeof(ScriptDelegates).GetMethod(nameof(FirstResult), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(ret), call);
                body = first;
            }
        }
        var inner = Expression.Lambda(delegateType, body, args);
        return Expression.Lambda<Func<ScriptFunction, Delegate>>(inner, fn).Compile();
    }

    // Enumerations cross as their integer value.
    static Type ConvertedType(Type t) => t.IsEnum ? Enum.GetUnderlyingType(t) : t;

    static Expression ConvertArgument(ParameterExpression a) =>
        a.Type.IsEnum ? Expression.Convert(a, Enum.GetUnderlyingType(a.Type)) : a;

    static MethodInfo Generic(string name, int arity, Type[] typeArgs)
    {
        if (arity == 0) return typeof(ScriptFunction).GetMethod(name, Type.EmptyTypes)!;
        var m = typeof(ScriptFunction).GetMethods()
            .First(x => x.Name == name && x.IsGenericMethodDefinition && x.GetGenericArguments().Length == arity);
        return m.MakeGenericMethod(typeArgs);
    }

    static T FirstResult<T>(object?[] results) => results.Length == 0 ? default! : ScriptValue.Convert<T>(results[0]);
}
