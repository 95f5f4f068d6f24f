// Runs the frame loop without a window: tests, tools and the --headless client. Each frame has
// either a fixed delta (exact and fast) or the real elapsed time, paced to the target frame rate.
using System.Diagnostics;

namespace Engine;

public sealed class HeadlessHost : IHost
{
    /// <summary>The frame rate of an uncapped run whose scripts set no target.</summary>
    public const int DefaultUncappedRate = 30;

    readonly float? _fixedDelta;
    readonly bool _uncapped;

    /// <param name="fixedDelta">Seconds per frame; null to use the real clock.</param>
    /// <param name="uncapped">Run frames as fast as possible, each one step of the target frame rate
    /// in game time (ignored when <paramref name="fixedDelta"/> is given).</param>
    public HeadlessHost(float? fixedDelta = null, bool uncapped = false)
    {
        if (fixedDelta is { } d && !(d > 0f)) throw new ArgumentOutOfRangeException(nameof(fixedDelta));
        _fixedDelta = fixedDelta;
        _uncapped = uncapped;
    }

    public int Run(int maxFrames)
    {
        FrameLoop.InputSampler = Input.Sample;
        FrameLoop.RenderHook = RenderPipeline.RenderFrame; // the headless device keeps state, draws nothing
        AppStartup.RunAll();
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        while ((maxFrames <= 0 || frames < maxFrames) && !Application.IsQuitRequested)
        {
            if (Screen.TryTakeRequest(out int w, out int h, out bool fs)) Screen.Feed(w, h, Screen.Dpi, fs);

            float delta;
            if (_fixedDelta is { } fixedDelta) delta = fixedDelta;
            else if (_uncapped)
            {
                int target = Application.TargetFrameRate;
                delta = frames == 0 ? 0f : 1f / (target > 0 ? target : DefaultUncappedRate);
            }
            else
            {
                Pace(clock, last);
                double now = clock.Elapsed.TotalSeconds;
                delta = frames == 0 ? 0f : (float)(now - last);
                last = now;
            }
            FrameLoop.RunFrame(delta);
            while (ScreenCapture.TryTake(out var shot)) Debug.Log("HeadlessHost: no window to save \"" + shot + "\" from");
            frames++;
        }
        Preferences.Save();
        return frames;
    }

    // Waits out the rest of the frame when a target frame rate is set.
    static void Pace(Stopwatch clock, double frameStart)
    {
        int target = Application.TargetFrameRate;
        if (target <= 0 || frameStart == 0) return;
        double wait = frameStart + 1.0 / target - clock.Elapsed.TotalSeconds;
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
        while (clock.Elapsed.TotalSeconds < frameStart + 1.0 / target) Thread.SpinWait(50);
    }
}
