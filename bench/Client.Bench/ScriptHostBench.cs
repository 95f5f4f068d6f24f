using BenchmarkDotNet.Attributes;
using Engine;
using Scripting;

namespace Client.Bench;

/// <summary>The script host's gate: a call by dotted name with two arguments (typed and as an
/// argument array), a pass that delivers 1,000 queued events to "HandleEvent" (per event), and
/// beside them a raw protected call of the same Lua function through the runtime.</summary>
[MemoryDiagnoser]
public class ScriptHostBench
{
    CLuaManager m_host = null!;
    ScriptRuntime m_runtime = null!;
    ScriptFunction m_raw = null!;
    readonly object?[] m_args = [1L, 2L];

    [GlobalSetup]
    public void Setup()
    {
        DB.EnableDebug(false);
        m_runtime = new ScriptRuntime();
        LuaBinder.CreateRegistry().RegisterAll(m_runtime);
        m_runtime.DoString("""
            bench = { n = 0 }
            function bench.handler(a, b) bench.n = bench.n + 1 end
            HandleEvent = bench.handler
            """);
        var go = new GameObject("bench host");
        m_host = go.AddComponent<CLuaManager>();
        m_host.m_LuaState = m_runtime;
        m_raw = m_runtime.GetFunction("bench.handler")!;
        for (int i = 0; i < 1000; i++) m_host.callLuaFunc("warm", null);
        m_host.onUpdate();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host.m_LuaState = null;
        m_runtime.Dispose();
        DB.EnableDebug(true);
    }

    [Benchmark(Baseline = true)]
    public bool RawProtectedCall() => m_raw.Call(1L, 2L);

    [Benchmark]
    public void CallFunctionByDottedName() => m_host.callFunction("bench.handler", 1L, 2L);

    [Benchmark]
    public void CallFunctionWithArgumentArray() => m_host.callFunction("bench.handler", m_args);

    [Benchmark(OperationsPerInvoke = 1000)]
    public void DeliverQueuedEvents()
    {
        for (int i = 0; i < 1000; i++) m_host.callLuaFunc("ev", null);
        m_host.onUpdate();
    }
}
