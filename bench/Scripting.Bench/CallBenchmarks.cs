// Calling a Lua function with two arguments: by dotted name (resolved at each call), through a
// held function, through a bare protected call on a registry reference, and through NLua's own
// function object.
using BenchmarkDotNet.Attributes;
using KeraLua;

namespace Scripting.Bench;

[MemoryDiagnoser]
public class CallBenchmarks
{
    ScriptRuntime _rt = null!;
    ScriptFunction _fn = null!;
    ScriptFunction _len = null!;
    NLua.Lua _nlua = null!;
    NLua.LuaFunction _nluaFn = null!;
    int _rawRef;

    [GlobalSetup]
    public void Setup()
    {
        _rt = new ScriptRuntime();
        _rt.DoString("mod = { add = function(a, b) return a + b end }");
        _fn = _rt.GetFunction("mod.add")!;
        _rt.DoString("function len(s) return #s end");
        _len = _rt.GetFunction("len")!;
        // GetField pushes the function above its table; Ref pops the function and stores it in the
        // registry, and Pop removes the table, leaving the stack as it was.
        var L = _rt.State;
        L.GetGlobal("mod");
        L.GetField(-1, "add");
        _rawRef = L.Ref(LuaRegistry.Index);
        L.Pop(1);
        _nlua = new NLua.Lua();
        _nlua.DoString("mod = { add = function(a, b) return a + b end }");
        _nluaFn = _nlua.GetFunction("mod.add");
    }

    [GlobalCleanup]
    public void Cleanup() { _rt.Dispose(); _nlua.Dispose(); }

    [Benchmark(Baseline = true)]
    public ScriptCallStatus ByName() => _rt.CallNamed("mod.add", 2, 3);

    [Benchmark]
    public int HeldFunction() => _fn.Invoke<int, int, int>(2, 3);

    [Benchmark]
    public long RawProtectedCall()
    {
        var L = _rt.State;
        L.RawGetInteger(LuaRegistry.Index, _rawRef);
        L.PushInteger(2);
        L.PushInteger(3);
        // Two arguments, one result, no message handler: the call consumes the function and both
        // numbers and leaves 5 on top. SetTop(0) then clears the stack so that repeated calls do
        // not grow it.
        L.PCall(2, 1, 0);
        long r = L.ToInteger(-1);
        L.SetTop(0);
        return r;
    }

    /// <summary>
    /// Returns 27, the length of the text; the cost of interest is passing a string into Lua.
    /// </summary>
    [Benchmark]
    public int HeldFunctionTextArgument() => _len.Invoke<string, int>("ava_base.LoadAvatarFinished");

    /// <summary>
    /// Arguments and results travel as objects here, so the integers are boxed and the sum comes
    /// back in an array.
    /// </summary>
    [Benchmark]
    public object NLuaFunctionCall() => _nluaFn.Call(2, 3)[0];
}
