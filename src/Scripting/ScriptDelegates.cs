// Delegate bridges: a script function standing in for a typed C# callback. The bridge converts
// the arguments by type (enumerations as integers), calls through the runtime's protected path
// and converts the first result (the result type's zero value when the call failed or returned
// nothing usable). No exception ever leaves a bridged delegate.
//
// Two ways in: C# code wraps a ScriptFunction with Create<TDelegate>; scripts pass a function to
// a C# member whose parameter is a registered delegate type (ScriptRuntime.RegisterDelegate),
// and the binding builds the same bridge around it.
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

    // ---- the binding's side: a script function passed to a C# member -------------------------

    /// <summary>The bridge class the binding instantiates when a script passes a function where
    /// delegateType is expected: a LuaDelegate whose CallFunction has the delegate's signature.</summary>
    internal static Type NLuaBridgeType(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException(delegateType + " is not a delegate");
        var ps = invoke.GetParameters().Select(p => p.ParameterType).ToArray();
        if (ps.Any(p => p.IsByRef)) throw new NotSupportedException("by-reference parameters cannot be bridged");
        var ret = invoke.ReturnType;
        Type open = (ret == typeof(void), ps.Length) switch
        {
            (true, 0) => typeof(ActionBridge),
            (true, 1) => typeof(ActionBridge<>),
            (true, 2) => typeof(ActionBridge<,>),
            (true, 3) => typeof(ActionBridge<,,>),
            (true, 4) => typeof(ActionBridge<,,,>),
            (true, 5) => typeof(ActionBridge<,,,,>),
            (false, 0) => typeof(FuncBridge<>),
            (false, 1) => typeof(FuncBridge<,>),
            (false, 2) => typeof(FuncBridge<,,>),
            (false, 3) => typeof(FuncBridge<,,,>),
            (false, 4) => typeof(FuncBridge<,,,,>),
            (false, 5) => typeof(FuncBridge<,,,,,>),
            _ => throw new NotSupportedException("delegates with more than 5 parameters cannot be bridged"),
        };
        Type[] typeArgs = ret == typeof(void) ? ps : [.. ps, ret];
        return typeArgs.Length == 0 ? open : open.MakeGenericType(typeArgs);
    }
}

/// <summary>Base of the binding-side bridges: holds the script function in our own reference.</summary>
public abstract class ScriptBridgeBase : NLua.Method.LuaDelegate
{
    static readonly FieldInfo s_luaField = typeof(NLua.LuaBase).GetField("_lua", BindingFlags.NonPublic | BindingFlags.Instance)!;
    ScriptFunction? _fn;
    bool _failed;

    // The delegate's target must stay quiet even when the wrapped value cannot be called.
    private protected ScriptFunction? Fn
    {
        get
        {
            if (_fn is not null || _failed) return _fn;
            try
            {
                var source = Function;
                var lua = s_luaField.GetValue(source) as NLua.Lua;
                var rt = lua is null ? null : ScriptRuntime.FromNLua(lua);
                if (rt is null || rt.IsDisposed) { _failed = true; return null; }
                int top = rt.State.GetTop();
                rt.PushNetObject(source);
                _fn = new ScriptFunction(rt, rt.State.Ref(KeraLua.LuaRegistry.Index));
                rt.State.SetTop(top);
                source.Dispose();
            }
            catch (Exception e)
            {
                _failed = true;
                Engine.Debug.LogException(e);
            }
            return _fn;
        }
    }
}

// The arguments are passed through the generic typed calls; enumerations are converted by the
// push path (as their integer values).
public sealed class ActionBridge : ScriptBridgeBase
{ public void CallFunction() => Fn?.Call(); }
public sealed class ActionBridge<T1> : ScriptBridgeBase
{ public void CallFunction(T1 a1) => Fn?.Call(a1); }
public sealed class ActionBridge<T1, T2> : ScriptBridgeBase
{ public void CallFunction(T1 a1, T2 a2) => Fn?.Call(a1, a2); }
public sealed class ActionBridge<T1, T2, T3> : ScriptBridgeBase
{ public void CallFunction(T1 a1, T2 a2, T3 a3) => Fn?.Call(a1, a2, a3); }
public sealed class ActionBridge<T1, T2, T3, T4> : ScriptBridgeBase
{ public void CallFunction(T1 a1, T2 a2, T3 a3, T4 a4) => Fn?.Call(a1, a2, a3, a4); }
public sealed class ActionBridge<T1, T2, T3, T4, T5> : ScriptBridgeBase
{ public void CallFunction(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) => Fn?.Call(a1, a2, a3, a4, a5); }
public sealed class FuncBridge<TR> : ScriptBridgeBase
{ public TR CallFunction() => Fn is { } f ? f.Invoke<TR>() : default!; }
public sealed class FuncBridge<T1, TR> : ScriptBridgeBase
{ public TR CallFunction(T1 a1) => Fn is { } f ? f.Invoke<T1, TR>(a1) : default!; }
public sealed class FuncBridge<T1, T2, TR> : ScriptBridgeBase
{ public TR CallFunction(T1 a1, T2 a2) => Fn is { } f ? f.Invoke<T1, T2, TR>(a1, a2) : default!; }
public sealed class FuncBridge<T1, T2, T3, TR> : ScriptBridgeBase
{ public TR CallFunction(T1 a1, T2 a2, T3 a3) => Fn is { } f ? f.Invoke<T1, T2, T3, TR>(a1, a2, a3) : default!; }
public sealed class FuncBridge<T1, T2, T3, T4, TR> : ScriptBridgeBase
{ public TR CallFunction(T1 a1, T2 a2, T3 a3, T4 a4) => Fn is { } f ? f.Invoke<T1, T2, T3, T4, TR>(a1, a2, a3, a4) : default!; }
public sealed class FuncBridge<T1, T2, T3, T4, T5, TR> : ScriptBridgeBase
{
    public TR CallFunction(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) =>
        Fn is { } f ? ScriptValue.Convert<TR>(f.Call(a1, a2, a3, a4, a5) is { Length: > 0 } r ? r[0] : null) : default!;
}
