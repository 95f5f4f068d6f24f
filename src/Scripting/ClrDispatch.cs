// The native entry points of script calls into C#. Each is a C function of the Lua state; none
// of them lets an exception out and none raises a Lua error itself: raising one from here would
// long-jump over the managed frames, which the runtime does not survive. A failure returns two
// values instead, the error token and the message, and the native closure around the entry
// (LuaShim, native/luashim.c) raises the error once the managed frame has returned; without the
// native library, a small Lua function around every entry point (see ScriptRuntime's helper
// chunk) raises it from Lua. Both are safe inside coroutines.
//
// Upvalues: 1 the member group or type id, 2 the runtime id.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Scripting.LuaNative;

namespace Scripting;

static unsafe class ClrDispatch
{
    /// <summary>The light userdata that marks a failed call's first result.</summary>
    public static readonly void* ErrorToken = (void*)0x5C0E_0001;

    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int> Call = &CallGroup;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int> Get = &GetMember;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int> Set = &SetMember;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int> StaticGet = &GetStatic;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int> StaticSet = &SetStatic;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int> Eq = &Equal;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int> ToStr = &Describe;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int> Gc = &Collect;

    static long Up(IntPtr L, int i) => lua_tointegerx(L, UpvalueIndex(i), null);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int CallGroup(IntPtr L)
    {
        MemberGroup? g = null;
        try
        {
            g = ClrType.Group(Up(L, 1));
            return g.Invoke(L, ScriptRuntime.ById(Up(L, 2)));
        }
        catch (Exception e) { return Fail(L, g?.Name, e); }
    }

    // (object, field id or nil, key)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int GetMember(IntPtr L)
    {
        ClrType? ct = null;
        try
        {
            ct = ClrType.ById(Up(L, 1));
            var rt = ScriptRuntime.ById(Up(L, 2));
            object self = rt.ObjectAt(L, 1) ?? throw new ScriptCallException("not an object of type " + ct.Name);
            if (lua_type(L, 2) == TNumber) return ct.Fields[(int)lua_tointegerx(L, 2, null)].Get(L, rt, self);
            int kt = lua_type(L, 3);
            if (ct.Element is not null && kt == TNumber && self is Array a)
            {
                ScriptValue.PushObject(rt, L, a.GetValue(Index(L, 3, a)));
                return 1;
            }
            if (kt != TString && ct.IndexGet is { } ig)
            {
                lua_copy(L, 3, 2);
                lua_settop(L, 2);
                return ig.Invoke(L, rt);
            }
            throw new ScriptCallException(Key(L, 3) + " is not a member of " + ct.Name);
        }
        catch (Exception e) { return Fail(L, ct?.Name, e); }
    }

    // (object, field id or nil, key, value)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int SetMember(IntPtr L)
    {
        ClrType? ct = null;
        try
        {
            ct = ClrType.ById(Up(L, 1));
            var rt = ScriptRuntime.ById(Up(L, 2));
            object self = rt.ObjectAt(L, 1) ?? throw new ScriptCallException("not an object of type " + ct.Name);
            if (lua_type(L, 2) == TNumber) return ct.Fields[(int)lua_tointegerx(L, 2, null)].Set(L, rt, self, 4);
            int kt = lua_type(L, 3);
            if (ct.Element is { } element && kt == TNumber && self is Array a)
            {
                if (element.Match(rt, L, 4) == 0)
                    throw new ScriptCallException("bad value for " + ct.Name + " element (" + element + " expected, got " + ArgSpec.Describe(rt, L, 4, element) + ")");
                a.SetValue(ct.ReadElement(L, rt, 4), Index(L, 3, a));
                return 0;
            }
            if (kt != TString && ct.IndexSet is { } set)
            {
                lua_copy(L, 3, 2);
                lua_copy(L, 4, 3);
                lua_settop(L, 3);
                return set.Invoke(L, rt);
            }
            if (kt == TString && ct.FieldIds.ContainsKey(Key(L, 3).Trim('\'')))
                throw new ScriptCallException("'" + ct.Name + "." + Key(L, 3).Trim('\'') + "' is read-only");
            throw new ScriptCallException(Key(L, 3) + " is not a field or property of " + ct.Name);
        }
        catch (Exception e) { return Fail(L, ct?.Name, e); }
    }

    // (field id, key)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int GetStatic(IntPtr L)
    {
        ClrType? ct = null;
        try
        {
            ct = ClrType.ById(Up(L, 1));
            var rt = ScriptRuntime.ById(Up(L, 2));
            return ct.StaticFields[(int)lua_tointegerx(L, 1, null)].Get(L, rt, null);
        }
        catch (Exception e) { return Fail(L, ct?.Name, e); }
    }

    // (field id or nil, key, value)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int SetStatic(IntPtr L)
    {
        ClrType? ct = null;
        try
        {
            ct = ClrType.ById(Up(L, 1));
            var rt = ScriptRuntime.ById(Up(L, 2));
            if (lua_type(L, 1) == TNumber) return ct.StaticFields[(int)lua_tointegerx(L, 1, null)].Set(L, rt, null, 3);
            string key = lua_type(L, 2) == TString ? ToText(L, 2)! : "";
            if (ct.StaticFieldIds.ContainsKey(key)) throw new ScriptCallException("'" + ct.Name + "." + key + "' is read-only");
            throw new ScriptCallException(Key(L, 2) + " is not a static field or property of " + ct.Name);
        }
        catch (Exception e) { return Fail(L, ct?.Name, e); }
    }

    // __eq: (a, b); never fails
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Equal(IntPtr L)
    {
        try
        {
            var rt = ScriptRuntime.ById(Up(L, 1));
            object? a = rt.ObjectAt(L, 1), b = rt.ObjectAt(L, 2);
            lua_pushboolean(L, a is not null && (ReferenceEquals(a, b) || a.Equals(b)) ? 1 : 0);
            return 1;
        }
        catch (Exception) { lua_pushboolean(L, 0); return 1; }
    }

    // __tostring: (object); never fails
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Describe(IntPtr L)
    {
        string text;
        try
        {
            var rt = ScriptRuntime.ById(Up(L, 1));
            var o = rt.ObjectAt(L, 1);
            try { text = o?.ToString() ?? "null"; }
            catch (Exception e) { text = (o is null ? "object" : ArgSpec.DisplayName(o.GetType())) + " (" + e.GetType().Name + " in ToString)"; }
        }
        catch (Exception) { text = "object"; }
        try { PushString(L, text); return 1; }
        catch (Exception) { return 0; }
    }

    // __gc: (object); frees the slot
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Collect(IntPtr L)
    {
        try { ScriptRuntime.ById(Up(L, 1)).FreeSlot(L, 1); }
        catch (Exception) { }
        return 0;
    }

    static int Index(IntPtr L, int idx, Array a)
    {
        int isnum;
        long i = lua_tointegerx(L, idx, &isnum);
        if (isnum == 0 || i < 0 || i >= a.Length)
            throw new ScriptCallException("index " + (ToText(L, idx) ?? "?") + " is outside the array (0.." + (a.Length - 1) + ")");
        return (int)i;
    }

    static string Key(IntPtr L, int idx) => lua_type(L, idx) == TString ? "'" + ToText(L, idx) + "'" : "a " + TypeName(lua_type(L, idx)) + " key";

    /// <summary>Leaves the error token and the message as the call's two results.</summary>
    static int Fail(IntPtr L, string? member, Exception e)
    {
        try
        {
            string message = e is ScriptCallException ? e.Message : Message(member, e);
            lua_settop(L, 0);   // a C function always has room for a few values
            lua_pushlightuserdata(L, ErrorToken);
            PushString(L, message);
            return 2;
        }
        catch (Exception) { return 0; }
    }

    static string Message(string? member, Exception e)
    {
        while (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        return (member is null ? "" : member + ": ") + e.GetType().Name + ": " + e.Message;
    }
}
