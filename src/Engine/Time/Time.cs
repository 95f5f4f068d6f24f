// The engine clock. The frame loop advances it once per frame; everything reads it from here.
// Internally seconds are kept as doubles (so long sessions stay exact); the float properties are
// what game code reads. Deadlines (WaitForSeconds, Invoke, delayed Destroy, fixed steps) are met
// when the clock is within Time.Tolerance of them, so a fixed delta such as 1/30 reaches "0.3 s"
// in exactly frame 9 despite float rounding.
using System.Diagnostics;

namespace Engine;

public static class Time
{
    /// <summary>Slack allowed when comparing the clock with a deadline (seconds).</summary>
    public const double Tolerance = 1e-5;

    static int s_frameCount;
    static double s_time, s_unscaledTime, s_fixedTime, s_frameRealtime;
    static float s_deltaTime, s_unscaledDeltaTime;
    static float s_timeScale = 1f;
    static float s_fixedDeltaTime = 0.02f;
    static float s_maximumDeltaTime = 1f / 3f;
    static bool s_inFixedStep;
    static bool s_frameClock;            // realtime comes from the frames (FrameDriver)
    static DateTime? s_wallClock;        // wall time set by a driver
    static readonly Stopwatch s_stopwatch = Stopwatch.StartNew();

    /// <summary>Frames begun since start (1 during the first frame).</summary>
    public static int FrameCount => s_frameCount;

    /// <summary>Scaled game time at the start of this frame (the fixed time inside FixedUpdate).</summary>
    public static float GameTime => (float)(s_inFixedStep ? s_fixedTime : s_time);
    public static double GameTimeAsDouble => s_inFixedStep ? s_fixedTime : s_time;

    /// <summary>Scaled seconds of this frame (FixedDeltaTime inside FixedUpdate).</summary>
    public static float DeltaTime => s_inFixedStep ? s_fixedDeltaTime : s_deltaTime;

    public static float UnscaledTime => (float)s_unscaledTime;
    public static double UnscaledTimeAsDouble => s_unscaledTime;
    public static float UnscaledDeltaTime => s_unscaledDeltaTime;

    /// <summary>Game time of the current fixed step.</summary>
    public static float FixedTime => (float)s_fixedTime;
    public static bool InFixedTimeStep => s_inFixedStep;

    /// <summary>Real seconds since start (from the frame driver's steps under a FrameDriver).</summary>
    public static float RealtimeSinceStartup => (float)RealtimeAsDouble;
    public static double RealtimeAsDouble => s_frameClock ? s_frameRealtime : s_stopwatch.Elapsed.TotalSeconds;

    /// <summary>Speed of game time (0 pauses it). Negative values are taken as 0.</summary>
    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Length of a fixed step in game seconds (default 0.02).</summary>
    public static float FixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set => s_fixedDeltaTime = value >= 0.0001f ? value : 0.0001f;
    }

    /// <summary>Cap on one frame's (unscaled) step before scaling (default 1/3 s).</summary>
    public static float MaximumDeltaTime
    {
        get => s_maximumDeltaTime;
        set => s_maximumDeltaTime = MathF.Max(value, s_fixedDeltaTime);
    }

    /// <summary>Wall clock (UTC): the real clock, or the time a FrameDriver set, moved on by its steps.</summary>
    public static DateTime UtcNow => s_wallClock ?? DateTime.UtcNow;
    public static DateTime Now => UtcNow.ToLocalTime();

    // ---- driven by the frame loop ----

    internal static void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta > 0f) || !float.IsFinite(unscaledDelta)) unscaledDelta = 0f;
        s_frameCount++;
        s_unscaledDeltaTime = unscaledDelta;
        s_unscaledTime += unscaledDelta;
        if (s_frameClock) s_frameRealtime += unscaledDelta;
        if (s_wallClock is { } wall) s_wallClock = wall.AddTicks((long)(unscaledDelta * (double)TimeSpan.TicksPerSecond));
        s_deltaTime = MathF.Min(unscaledDelta, s_maximumDeltaTime) * s_timeScale;
        s_time += s_deltaTime;
    }

    internal static void EnterFixedStep(double fixedTime)
    {
        s_fixedTime = fixedTime;
        s_inFixedStep = true;
    }

    internal static void LeaveFixedStep() => s_inFixedStep = false;

    internal static double FixedTimeAsDouble => s_fixedTime;

    internal static void SetWallClock(DateTime? utc) =>
        s_wallClock = utc is { } u ? (u.Kind == DateTimeKind.Utc ? u : u.ToUniversalTime()) : null;

    internal static void UseFrameClock(bool on)
    {
        s_frameClock = on;
        s_frameRealtime = 0;
    }

    internal static void Reset()
    {
        s_frameCount = 0;
        s_time = s_unscaledTime = s_fixedTime = s_frameRealtime = 0;
        s_deltaTime = s_unscaledDeltaTime = 0f;
        s_timeScale = 1f;
        s_fixedDeltaTime = 0.02f;
        s_maximumDeltaTime = 1f / 3f;
        s_inFixedStep = false;
        s_frameClock = false;
        s_wallClock = null;
        s_stopwatch.Restart();
    }
}
