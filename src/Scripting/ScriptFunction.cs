// A script function held by reference. Every call is protected: a script error goes to the
// runtime's OnError with its traceback and the call returns false / the zero value / an empty
// array; nothing throws. The typed overloads push primitives without boxing and allocate
// nothing per call for numbers, booleans and results of those types.
using KeraLua;

namespace Scripting;

/// <summary>
/// Calls a Lua function through its registry reference, using the runtime's stack. Each call goes
/// the same way: Begin checks validity and has the runtime start the call, the arguments are pushed
/// in order, and FinishCall runs it with the argument and result counts. If a push throws, Abort
/// takes the place of FinishCall. When results are kept they start at top + 2, and the method that
/// reads them must set the stack back to top. The generic overloads are also looked up by
/// ScriptDelegates by name and number of type parameters, so those must stay unique.
/// </summary>
public sealed class ScriptFunction : ScriptReference
{
    internal ScriptFunction(ScriptRuntime runtime, int reference, string? name = null) : base(runtime, reference) => Name = name;

    /// <summary>The dotted name it was looked up by, when it came from GetFunction.</summary>
    public string? Name { get; }

    /// <summary>
    /// Returns false without touching the stack when the reference is released or the runtime
    /// disposed. After true, the caller must go on to FinishCall or Abort with the same top.
    /// </summary>
    bool Begin(out int top)
    {
        top = 0;
        if (!IsValid) return false;
        top = Runtime.BeginCall(Reference);
        return true;
    }

    /// <summary>
    /// Passes 0 arguments and 0 results to FinishCall. ScriptDelegates picks this overload by its
    /// empty parameter list.
    /// </summary>
    public bool Call()
    {
        if (!Begin(out int top)) return false;
        return Runtime.FinishCall(top, 0, 0);
    }

    /// <summary>
    /// The type parameter carries the static type through to ScriptValue.Push, so the argument need
    /// not pass through object.
    /// </summary>
    public bool Call<T1>(T1 a1)
    {
        if (!Begin(out int top)) return false;
        var L = Runtime.State;
        // A failed conversion is handed to the runtime with top and ends the call before the
        // function runs.
        try { ScriptValue.Push(Runtime, L, a1); }
        catch (Exception e) { Runtime.Abort(top, e); return false; }
        return Runtime.FinishCall(top, 1, 0);
    }

    public bool Call<T1, T2>(T1 a1, T2 a2)
    {
        if (!Begin(out int top)) return false;
        var L = Runtime.State;
        try { ScriptValue.Push(Runtime, L, a1); ScriptValue.Push(Runtime, L, a2); }
        catch (Exception e) { Runtime.Abort(top, e); return false; }
        // The count must equal the number of pushes above, since Lua takes that many values from
        // the top as arguments.
        return Runtime.FinishCall(top, 2, 0);
    }

    public bool Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        if (!Begin(out int top)) return false;
        var L = Runtime.State;
        // If the second or third push throws, the earlier ones are already on the stack; Abort
        // gets top, the level from before the call.
        try { ScriptValue.Push(Runtime, L, a1); ScriptValue.Push(Runtime, L, a2); ScriptValue.Push(Runtime, L, a3); }
        catch (Exception e) { Runtime.Abort(top, e); return false; }
        return Runtime.FinishCall(top, 3, 0);
    }

    /// <summary>
    /// The largest typed arity, matching MaxTypedArity in ScriptDelegates; delegates with more
    /// parameters go through the object array overload.
    /// </summary>
    public bool Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (!Begin(out int top)) return false;
        var L = Runtime.State;
        try
        {
            ScriptValue.Push(Runtime, L, a1); ScriptValue.Push(Runtime, L, a2);
            ScriptValue.Push(Runtime, L, a3); ScriptValue.Push(Runtime, L, a4);
        }
        catch (Exception e) { Runtime.Abort(top, e); return false; }
        return Runtime.FinishCall(top, 4, 0);
    }

    /// <summary>Calls and converts the first result to TResult (its zero value on failure).</summary>
    public TResult Invoke<TResult>()
    {
        if (!Begin(out int top)) return default!;
        // Asks for exactly one result, so Lua fills in nil when the function returns none.
        // keepResults leaves it on the stack for Result to convert and remove.
        return Runtime.FinishCall(top, 0, 1, keepResults: true) ? Result<TResult>(top) : default!;
    }

    /// <summary>
    /// TResult comes last among the type parameters; ScriptDelegates appends the return type after
    /// the argument types and relies on that order.
    /// </summary>
    public TResult Invoke<T1, TResult>(T1 a1)
    {
        if (!Begin(out int top)) return default!;
        var L = Runtime.State;
        try { ScriptValue.Push(Runtime, L, a1); }
        catch (Exception e) { Runtime.Abort(top, e); return default!; }
        return Runtime.FinishCall(top, 1, 1, keepResults: true) ? Result<TResult>(top) : default!;
    }

    public TResult Invoke<T1, T2, TResult>(T1 a1, T2 a2)
    {
        if (!Begin(out int top)) return default!;
        var L = Runtime.State;
        try { ScriptValue.Push(Runtime, L, a1); ScriptValue.Push(Runtime, L, a2); }
        catch (Exception e) { Runtime.Abort(top, e); return default!; }
        return Runtime.FinishCall(top, 2, 1, keepResults: true) ? Result<TResult>(top) : default!;
    }

    public TResult Invoke<T1, T2, T3, TResult>(T1 a1, T2 a2, T3 a3)
    {
        if (!Begin(out int top)) return default!;
        var L = Runtime.State;
        try { ScriptValue.Push(Runtime, L, a1); ScriptValue.Push(Runtime, L, a2); ScriptValue.Push(Runtime, L, a3); }
        catch (Exception e) { Runtime.Abort(top, e); return default!; }
        return Runtime.FinishCall(top, 3, 1, keepResults: true) ? Result<TResult>(top) : default!;
    }

    /// <summary>
    /// A bridge looks this up with arity 5: four arguments plus the result type.
    /// </summary>
    public TResult Invoke<T1, T2, T3, T4, TResult>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (!Begin(out int top)) return default!;
        var L = Runtime.State;
        try
        {
            ScriptValue.Push(Runtime, L, a1); ScriptValue.Push(Runtime, L, a2);
            ScriptValue.Push(Runtime, L, a3); ScriptValue.Push(Runtime, L, a4);
        }
        catch (Exception e) { Runtime.Abort(top, e); return default!; }
        return Runtime.FinishCall(top, 4, 1, keepResults: true) ? Result<TResult>(top) : default!;
    }

    /// <summary>
    /// Converts the first result, at top + 2, and restores the stack on success and on failure
    /// alike. Call it only after FinishCall has returned true with keepResults.
    /// </summary>
    TResult Result<TResult>(int top)
    {
        var L = Runtime.State;
        try { return ScriptValue.To<TResult>(Runtime, L, top + 2); }
        catch (Exception e) { Runtime.Abort(top, e); return default!; }
        finally { if (!Runtime.IsDisposed) L.SetTop(top); }
    }

    /// <summary>Calls with any number of arguments; returns every result, or an empty array on failure.</summary>
    public object?[] Call(params object?[]? args)
    {
        // An empty array can mean a failure or a function that returned nothing; TryCall tells the
        // two apart.
        TryCall(args, out var results);
        return results;
    }

    /// <summary>As Call(params), telling whether the call succeeded.</summary>
    public bool TryCall(object?[]? args, out object?[] results)
    {
        // Set before anything can fail, so that each early return hands back an empty array and
        // not null.
        results = [];
        if (!Begin(out int top)) return false;
        var L = Runtime.State;
        // A null array counts as no arguments.
        int n = args?.Length ?? 0;
        try
        {
            // The count is up to the caller here, so stack room is asked for first; a refusal
            // takes the same path as a failed push.
            if (n > 0 && !L.CheckStack(n + 1)) throw new InvalidOperationException("too many arguments");
            for (int i = 0; i < n; i++) ScriptValue.PushObject(Runtime, L, args![i]);
        }
        catch (Exception e) { Runtime.Abort(top, e); return false; }
        // A result count of -1 is Lua's "all results", so the number has to be worked out from the
        // stack afterwards.
        if (!Runtime.FinishCall(top, n, -1, keepResults: true)) return false;
        try
        {
            // Slot top + 1 is not a result. With top 5 and three results in slots 7 to 9, GetTop
            // is 9 and the count is 9 - 6 = 3.
            int count = L.GetTop() - (top + 1);
            if (count > 0)
            {
                // Assigned before it is filled; if a conversion throws halfway, the handler below
                // swaps it for an empty array, so no partial results get out.
                results = new object?[count];
                for (int i = 0; i < count; i++) results[i] = ScriptValue.ToObject(Runtime, L, top + 2 + i);
            }
            return true;
        }
        catch (Exception e) { Runtime.Abort(top, e); results = []; return false; }
        finally { if (!Runtime.IsDisposed) L.SetTop(top); }
    }

    /// <summary>A delegate of type TDelegate that calls this function through its bridge.</summary>
    public TDelegate ToDelegate<TDelegate>() where TDelegate : Delegate => ScriptDelegates.Create<TDelegate>(this);
}
