namespace Client.Tests.Periphery;

/// <summary>A profiler driven frame by frame with a fixed delta per frame.</summary>
sealed class ProfilerRig : IDisposable
{
    double m_clock;
    public GameProfiler Profiler { get; } = new();

    public ProfilerRig() => Profiler.Begin((float)m_clock);

    /// <summary>Measurement intervals completed so far.</summary>
    public int Seconds => Profiler.Intervals;

    /// <summary>Runs frames at the given rate until that many more intervals were measured.</summary>
    public void RunSeconds(int fps, int intervals)
    {
        int target = Profiler.Intervals + intervals;
        while (Profiler.Intervals < target)
        {
            m_clock += 1.0 / fps;
            Profiler.Measure((float)m_clock);
        }
    }

    public void Dispose() { }
}
