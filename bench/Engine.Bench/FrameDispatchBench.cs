using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Bench;

public class Spinner : Behaviour
{
    public float Angle;
    public float Late;
    protected override void Update() => Angle += Time.DeltaTime;
    protected override void LateUpdate() => Late += Angle;
}

/// <summary>One frame's dispatch over 10,000 behaviours with Update and LateUpdate.
/// Frame: time and bytes per frame. PerBehaviour: the same frame divided by the behaviour count.</summary>
[MemoryDiagnoser]
public class FrameDispatchBench
{
    public const int Count = 10_000;
    FrameDriver _driver = null!;

    [GlobalSetup]
    public void Setup()
    {
        _driver = new FrameDriver(1f / 60f);
        for (int i = 0; i < Count; i++) new GameObject("s" + i).AddComponent<Spinner>();
        _driver.Step(3); // Starts done, lists built: steady state
    }

    [GlobalCleanup]
    public void Cleanup() => FrameLoop.Reset();

    [Benchmark]
    public void Frame() => _driver.Step();

    [Benchmark(OperationsPerInvoke = Count)]
    public void PerBehaviour() => _driver.Step();
}
