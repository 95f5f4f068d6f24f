// A script calling a C# instance method with two integer arguments, one million times in a Lua
// loop: through the binding's own dispatch, through NLua's reflection path, and a loop calling a
// Lua function of the same shape for scale. Times and allocations are per call.
using BenchmarkDotNet.Attributes;

namespace Scripting.Bench;

public class BenchTarget
{
    public int Add2(int a, int b) => a + b;
}

[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 6)]
public class DispatchBenchmarks
{
    const int Calls = 1_000_000;
    const string Loop = "local o, s = target, 0 for i = 1, 1000000 do s = o:Add2(i, 1) end return s";
    ScriptRuntime _rt = null!;
    ScriptFunction _dispatchLoop = null!, _luaLoop = null!;
    NLua.Lua _nlua = null!;
    NLua.LuaFunction _nluaLoop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rt = new ScriptRuntime();
        _rt.RegisterType(typeof(BenchTarget));
        _rt.SetGlobal("target", new BenchTarget());
        _dispatchLoop = (ScriptFunction)_rt.DoString("return function() " + Loop + " end")[0]!;
        _luaLoop = (ScriptFunction)_rt.DoString(
            "local t = { Add2 = function(self, a, b) return a + b end } return function() local o, s = t, 0 for i = 1, 1000000 do s = o:Add2(i, 1) end return s end")[0]!;
        _nlua = new NLua.Lua();
        _nlua["target"] = new BenchTarget();
        _nluaLoop = (NLua.LuaFunction)_nlua.DoString("return function() " + Loop + " end")[0];
        if (_dispatchLoop.Invoke<long>() != Calls + 1 || Convert.ToInt64(_nluaLoop.Call()[0]) != Calls + 1)
            throw new InvalidOperationException("the loops do not compute the same");
    }

    [GlobalCleanup]
    public void Cleanup() { _rt.Dispose(); _nlua.Dispose(); }

    [Benchmark(OperationsPerInvoke = Calls)]
    public long OwnDispatch() => _dispatchLoop.Invoke<long>();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public object NLuaReflection() => _nluaLoop.Call()[0];

    [Benchmark(OperationsPerInvoke = Calls)]
    public long LuaFunctionForScale() => _luaLoop.Invoke<long>();
}
