// The overloads of one name: a method, a constructor, an indexer accessor or an operator.
using System.Reflection;
using static Scripting.LuaNative;

namespace Scripting;

/// <summary>The overloads of one name: a method, a constructor, an indexer accessor or an operator.</summary>
sealed class MemberGroup
{
    public readonly int Id;
    public readonly string Name;        // "FixtureMain.Add", for messages
    public readonly Type Owner;
    public readonly bool IsInstance;
    /// <summary>
    /// Sorted once in the constructor. Pick depends on this order, because the earlier of two
    /// equally scored overloads wins.
    /// </summary>
    public readonly Overload[] Overloads;
    /// <summary>
    /// True when at least one overload yields several values, for example a return value plus an
    /// out parameter.
    /// </summary>
    public readonly bool MultiResult;

    public MemberGroup(int id, string name, Type owner, bool isInstance, IEnumerable<MethodBase> methods)
    {
        Id = id; Name = name; Owner = owner; IsInstance = isInstance;
        // The fewer out parameters, the earlier: FindObject(key) before FindObject(key, out kind).
        Overloads = [.. methods.Select(m => new Overload(m)).OrderBy(o => o.OutCount).ThenBy(o => o.Params.Length)];
        MultiResult = Overloads.Any(o => o.Results > 1);
    }

    /// <summary>
    /// Runs one call from Lua: checks the object of an instance member, lets Pick choose by the
    /// arguments on the stack, then hands over to the chosen overload's compiled stub. The result
    /// is the number of values the stub pushed; a refusal leaves as a ScriptCallException.
    /// </summary>
    public int Invoke(IntPtr L, ScriptRuntime rt)
    {
        int top = lua_gettop(L);
        object? self = null;
        int first = 1;
        if (IsInstance)
        {
            self = top >= 1 ? rt.ObjectAt(L, 1) : null;
            // An object of exactly the owner type passes on the first comparison; IsInstanceOfType
            // is asked only about other types, such as derived ones.
            if (self is null || (self.GetType() != Owner && !Owner.IsInstanceOfType(self)))
                throw new ScriptCallException("calling '" + Name + "' needs an object of type " + ArgSpec.DisplayName(Owner)
                    + " before ':' (got " + (top >= 1 ? ArgSpec.Describe(rt, L, 1, null) : "no value") + ")");
            first = 2;
        }
        // For obj:Add(2, 3) top is 3 and first is 2, so nargs is 2; a static call has first 1 and
        // counts from the bottom slot.
        int nargs = top - first + 1;
        var o = Pick(rt, L, first, nargs);
        // A C function always has room for 20 values (LUA_MINSTACK); asking costs a transition.
        if (o.Results + 4 > 20 && lua_checkstack(L, o.Results + 4) == 0) throw new ScriptCallException("stack overflow calling '" + Name + "'");
        return o.Stub(L, rt, self, first, nargs);
    }

    Overload Pick(ScriptRuntime rt, IntPtr L, int first, int nargs)
    {
        // A lone overload needs no scoring, and its refusal can tell a wrong count from a wrong
        // argument.
        if (Overloads.Length == 1)
        {
            var only = Overloads[0];
            if (!only.Fits(nargs)) throw CountError(only, nargs);
            int bad = only.Mismatch(rt, L, first, nargs);
            if (bad >= 0) throw ArgError(only, rt, L, first, bad);
            return only;
        }
        Overload? best = null, fitting = null;
        int bestScore = 0, fits = 0;
        foreach (var o in Overloads)
        {
            if (!o.Fits(nargs)) continue;
            fits++;
            fitting = o;
            int s = o.Score(rt, L, first, nargs);
            // Strictly greater: a tie keeps the earlier overload, and a score of 0 (some argument
            // does not fit) cannot win.
            if (s > bestScore) { best = o; bestScore = s; }
        }
        if (best is not null) return best;
        // The only candidate by count scored 0, so Mismatch finds an argument to name. With none
        // or several candidates the message lists the signatures instead.
        if (fits == 1) throw ArgError(fitting!, rt, L, first, fitting!.Mismatch(rt, L, first, nargs));
        throw NoOverload(rt, L, first, nargs);
    }

    // (Kept out of Pick: a lambda capturing Pick's parameters would allocate on every call.)
    ScriptCallException NoOverload(ScriptRuntime rt, IntPtr L, int first, int nargs)
    {
        var got = string.Join(", ", Enumerable.Range(0, Math.Max(nargs, 0)).Select(i => ArgSpec.Describe(rt, L, first + i, null)));
        return new("no overload of '" + Name + "' takes (" + got + "); there are "
            + string.Join(", ", Overloads.Select(o => o.Signature())));
    }

    /// <summary>
    /// Two required out of three parameters reads "2 to 3"; with a params array there is no upper
    /// limit, so it reads "at least 2".
    /// </summary>
    ScriptCallException CountError(Overload o, int nargs) =>
        new("'" + Name + "' takes " + (o.Rest is not null ? "at least " + o.Required
            : o.Required == o.Params.Length ? o.Required.ToString() : o.Required + " to " + o.Params.Length)
            + " argument(s) " + o.Signature() + ", got " + nargs);

    /// <summary>
    /// The index i is zero-based and leaves out the object before ':'. For obj:Add(1, "x") a misfit
    /// at i = 1 is reported as #2 and described from stack slot 3.
    /// </summary>
    ScriptCallException ArgError(Overload o, ScriptRuntime rt, IntPtr L, int first, int i)
    {
        var spec = o.SpecAt(i);
        return new("bad argument #" + (i + 1) + " to '" + Name + "' (" + spec + " expected, got "
            + ArgSpec.Describe(rt, L, first + i, spec) + ")");
    }
}
