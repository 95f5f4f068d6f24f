using Engine;

namespace Client.Tests.Periphery;

/// <summary>A profiler on a scene object, driven by the frame driver with a fixed delta.</summary>
sealed class ProfilerRig : IDisposable
{
    readonly FrameDriver m_driver = new();
    public GameObject Object { get; } = new("profiler");
    public GameProfiler Profiler { get; }

    public ProfilerRig()
    {
        Profiler = Object.AddComponent<GameProfiler>();
        // The first interval also counts the frame that started it: run it at a good rate
        // (listener still off) so the tests begin on a clean interval boundary.
        RunSeconds(60, 1);
        m_warmUp = Profiler.Intervals;
    }

    readonly int m_warmUp;

    public FrameDriver Driver => m_driver;

    /// <summary>Measurement intervals completed so far.</summary>
    public int Seconds => Profiler.Intervals - m_warmUp;

    /// <summary>Runs frames at the given rate until that many more intervals were measured.</summary>
    public void RunSeconds(int fps, int intervals)
    {
        m_driver.Delta = 1f / fps;
        int target = Profiler.Intervals + intervals;
        for (int guard = 0; Profiler.Intervals < target; guard++)
        {
            if (guard > 1_000_000) throw new InvalidOperationException("no measurement");
            m_driver.Step();
        }
    }

    public void Dispose()
    {
        if (Object != null) EngineObject.DestroyImmediate(Object);
    }
}
