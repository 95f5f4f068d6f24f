/*
 * Compares calls from Lua into C# through the script binding with hand-written native entries.
 * Setup creates the runtime, a bound target object and two reference userdata, compiles one Lua
 * loop for each case and checks that paired loops return the same number. The loop benchmarks only
 * invoke these compiled functions, while the last two call a nested Lua function from C#, by
 * dotted name and by raw stack operations. Everything shares the one runtime, which Cleanup
 * disposes.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using KeraLua;
using Scripting;
using static Scripting.LuaNative;

namespace Client.Bench;

/// <summary>
/// Both sides run these same members, so a pair differs only in how the call gets here. Count stays
/// 3, which makes the property loops return 3,000,000.
/// </summary>
public class DispatchTarget
{
    public int Count { get; set; } = 3;
    public int Add2(int a, int b) => a + b;
    public int Add3(int a, int b, int c) => a + b + c;
}

/// <summary>Scripts calling into C#, one million times in a Lua loop (times per call): a method
/// with two arguments, a property get and a method with three arguments through the binding,
/// each beside a hand-written UnmanagedCallersOnly entry doing the same work (the object from
/// its userdata, the arguments read as integers, the result pushed) behind a plain method table.
/// And the gate's call by dotted name beside a raw dotted lookup and protected call.</summary>
[MemoryDiagnoser]
public unsafe class ScriptDispatchBench
{
    /// <summary>
    /// Has to match the 1000000 written in the Lua loops, because the time per call is the loop's
    /// time divided by this.
    /// </summary>
    const int Calls = 1_000_000;
    ScriptRuntime _rt = null!;
    ScriptFunction _method = null!, _methodRef = null!, _prop = null!, _propRef = null!, _three = null!, _threeRef = null!;
    /// <summary>
    /// Static because the native entries are static and get nothing but the Lua state. The bound
    /// global is a separate instance with the same Count.
    /// </summary>
    static readonly DispatchTarget s_target = new();

    [GlobalSetup]
    public void Setup()
    {
        _rt = new ScriptRuntime();
        _rt.RegisterType(typeof(DispatchTarget));
        _rt.SetGlobal("target", new DispatchTarget());
        _rt.DoString("a = { b = { f = function(x, y) return x + y end } }");
        var L = _rt.State.Handle;
        // the hand-written reference: a userdata whose metatable's __index is a method table
        // (methods) or an entry of its own (the property)
        lua_newuserdatauv(L, 8, 0);
        lua_createtable(L, 0, 2);
        PushString(L, "__index");
        lua_createtable(L, 0, 2);
        PushString(L, "Add2");
        lua_pushcclosure(L, &RefAdd2, 0);
        // The set pops key and value; -3 is the table beneath them.
        lua_rawset(L, -3);
        PushString(L, "Add3");
        lua_pushcclosure(L, &RefAdd3, 0);
        lua_rawset(L, -3);
        // Here the finished method table is the value and "__index" the key, so -3 is the
        // metatable.
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
        // Takes the userdata off the stack, and the global keeps it from being collected.
        _rt.State.SetGlobal("refMethods");
        lua_newuserdatauv(L, 8, 0);
        lua_createtable(L, 0, 1);
        PushString(L, "__index");
        // With a function as __index, Lua calls it with the userdata and the key on each read of a
        // property.
        lua_pushcclosure(L, &RefCount, 0);
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
        _rt.State.SetGlobal("refProps");

        // The global is copied to a local once, so the loop does not time global lookups. The last
        // pass gives 1000000 + 1 = 1000001.
        _method = Loop("local o, s = target, 0 for i = 1, 1000000 do s = o:Add2(i, 1) end return s");
        _methodRef = Loop("local o, s = refMethods, 0 for i = 1, 1000000 do s = o:Add2(i, 1) end return s");
        _prop = Loop("local o, s = target, 0 for i = 1, 1000000 do s = s + o.Count end return s");
        _propRef = Loop("local o, s = refProps, 0 for i = 1, 1000000 do s = s + o.Count end return s");
        _three = Loop("local o, s = target, 0 for i = 1, 1000000 do s = o:Add3(i, 1, 2) end return s");
        _threeRef = Loop("local o, s = refMethods, 0 for i = 1, 1000000 do s = o:Add3(i, 1, 2) end return s");
        // A reference that did different work would make its pair meaningless, so the results must
        // agree first.
        foreach (var (a, b) in new[] { (_method, _methodRef), (_prop, _propRef), (_three, _threeRef) })
            if (a.Invoke<long>() != b.Invoke<long>()) throw new InvalidOperationException("the loops do not compute the same");
        if (RawDottedCall() != 3 || _rt.CallNamed("a.b.f", 1, 2) != ScriptCallStatus.Done) throw new InvalidOperationException("no a.b.f");
    }

    /// <summary>
    /// The chunk returns a function, which is kept; compiling therefore happens in Setup and not in
    /// the measured calls.
    /// </summary>
    ScriptFunction Loop(string body) => (ScriptFunction)_rt.DoString("return function() " + body + " end")[0]!;

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    /// <summary>
    /// Lua calls this through a C function pointer, so the calling convention must be cdecl and no
    /// exception may leave it. The return value is the number of results pushed.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RefAdd2(IntPtr L)
    {
        // The pointer is fetched only to do the work of finding the object; the call goes to
        // s_target. Index 1 is the object itself because of the colon call, so the arguments start
        // at 2.
        lua_touserdata(L, 1);
        var o = s_target;
        lua_pushinteger(L, o.Add2((int)lua_tointegerx(L, 2, null), (int)lua_tointegerx(L, 3, null)));
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RefAdd3(IntPtr L)
    {
        lua_touserdata(L, 1);
        var o = s_target;
        lua_pushinteger(L, o.Add3((int)lua_tointegerx(L, 2, null), (int)lua_tointegerx(L, 3, null), (int)lua_tointegerx(L, 4, null)));
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RefCount(IntPtr L)
    {
        lua_touserdata(L, 1);
        nuint len;
        byte* key = lua_tolstring(L, 2, &len);
        // Length and first letter are enough to tell Count here; keys that fail the test read as
        // nil.
        if (len == 5 && key[0] == (byte)'C') { lua_pushinteger(L, s_target.Count); return 1; }
        lua_pushnil(L);
        return 1;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public long MethodCall() => _method.Invoke<long>();

    [Benchmark(OperationsPerInvoke = Calls)]
    public long MethodCallReference() => _methodRef.Invoke<long>();

    [Benchmark(OperationsPerInvoke = Calls)]
    public long PropertyGet() => _prop.Invoke<long>();

    [Benchmark(OperationsPerInvoke = Calls)]
    public long PropertyGetReference() => _propRef.Invoke<long>();

    [Benchmark(OperationsPerInvoke = Calls)]
    public long ThreeArgumentCall() => _three.Invoke<long>();

    [Benchmark(OperationsPerInvoke = Calls)]
    public long ThreeArgumentCallReference() => _threeRef.Invoke<long>();

    /// <summary>
    /// Timed per single call, unlike the loops above.
    /// </summary>
    [Benchmark]
    public ScriptCallStatus CallByDottedName() => _rt.CallNamed("a.b.f", 1, 2);

    [Benchmark]
    public long RawDottedCall()
    {
        var L = _rt.State;
        // The call leaves a, b and the result on the stack. Going back to this height at the end
        // keeps repeated calls from growing it.
        int top = L.GetTop();
        L.GetGlobal("a");
        L.GetField(-1, "b");
        L.GetField(-1, "f");
        L.PushInteger(1);
        L.PushInteger(2);
        // Two arguments, one result and no message handler.
        L.PCall(2, 1, 0);
        long r = L.ToInteger(-1);
        L.SetTop(top);
        return r;
    }
}
