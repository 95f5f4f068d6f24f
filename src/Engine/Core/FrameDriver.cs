// Drives the frame loop in tests: fixed-length frames, a settable wall clock, and real time that
// advances only with the frames. Constructing one resets the engine (FrameLoop.Reset).
namespace Engine;

public sealed class FrameDriver
{
    public FrameDriver(float delta = 1f / 30f)
    {
        if (!(delta > 0f)) throw new ArgumentOutOfRangeException(nameof(delta), "The frame delta must be positive.");
        FrameLoop.Reset();
        Time.UseFrameClock(true);
        Delta = delta;
        UtcNow = DateTime.UtcNow;
    }

    /// <summary>Real seconds each frame lasts.</summary>
    public float Delta { get; set; }

    /// <summary>The wall clock seen through Time.UtcNow/Now; each step moves it on by the frame's delta.</summary>
    public DateTime UtcNow
    {
        get => Time.UtcNow;
        set => Time.SetWallClock(value);
    }

    public int FrameCount => Time.FrameCount;

    public void Step() => FrameLoop.RunFrame(Delta);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) FrameLoop.RunFrame(Delta);
    }

    /// <summary>Runs as many frames as it takes for at least `seconds` of real time to pass.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / (double)Delta - 1e-4);
        Step(Math.Max(frames, 0));
    }
}
