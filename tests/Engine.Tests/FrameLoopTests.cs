/*
 * Drives the frame loop by hand and checks the clock, fixed steps, the main-thread queue, phase
 * callbacks and the application events. A test makes a FrameDriver with a chosen delta, steps it,
 * and reads Time or the calls that FixedCounter recorded. No real waiting is involved, so frame
 * counts and times can be stated in advance. The loop, the clock and Application are static, and
 * the shared xUnit collection keeps its test classes from running in parallel with each other.
 */
namespace Engine.Tests;

public class FixedCounter : Behaviour
{
    public readonly List<(int Frame, float Time, float Delta)> Steps = new();
    public readonly List<bool> Pauses = new();
    public readonly List<bool> Focus = new();
    public int Quits;

    /// <summary>
    /// Reads the clock inside the step, where DeltaTime is the fixed step length and GameTime the
    /// time of that step, not of the frame.
    /// </summary>
    protected override void FixedUpdate() => Steps.Add((Time.FrameCount, Time.GameTime, Time.DeltaTime));
    protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    protected override void OnApplicationFocus(bool focused) => Focus.Add(focused);
    protected override void OnApplicationQuit() => Quits++;
}

[Collection("Engine")]
public class FrameLoopTests
{
    [Fact]
    public void TimeAdvancesPerFrameWithScaleAndCap()
    {
        var driver = new FrameDriver(0.1f);
        Assert.Equal(0, Time.FrameCount);
        driver.Step(3);
        Assert.Equal(3, Time.FrameCount);
        // The last argument is a number of decimal places, needed because repeated float additions
        // of 0.1 do not give exactly 0.3.
        Assert.Equal(0.3f, Time.GameTime, 5);
        Assert.Equal(0.1f, Time.DeltaTime, 5);
        Assert.Equal(0.3f, Time.RealtimeSinceStartup, 5);

        Time.TimeScale = 0.5f;
        driver.Step();
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        // Half speed adds 0.1 * 0.5 = 0.05 to the 0.3 of game time, while the unscaled clock goes
        // on by the full 0.1 to 0.4.
        Assert.Equal(0.35f, Time.GameTime, 5);
        Assert.Equal(0.4f, Time.UnscaledTime, 5);

        Time.TimeScale = 1f;
        driver.Delta = 2f; // a long hitch is capped for game time only
        driver.Step();
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime, 5);
        Assert.Equal(2f, Time.UnscaledDeltaTime);
        // A negative scale is stored as 0, so game time can stop but not run backwards.
        Time.TimeScale = -3f;
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void FixedStepsCatchUpWithGameTime()
    {
        var driver = new FrameDriver(0.05f); // 2.5 fixed steps of 0.02 a frame
        var c = new GameObject("c").AddComponent<FixedCounter>();
        // Unused time carries over: frame 1 fits two steps into 0.05 s and leaves 0.01, then frame
        // 2 has 0.06 and fits three.
        driver.Step(4);
        // 0.2 s of game time: exactly 10 steps, spread 2,3,2,3 over the frames.
        Assert.Equal([1, 1, 2, 2, 2, 3, 3, 4, 4, 4], c.Steps.Select(s => s.Frame));
        Assert.All(c.Steps, s => Assert.Equal(0.02f, s.Delta));
        Assert.Equal(0.2f, c.Steps[^1].Time, 5);
        // At scale 0 no game time builds up, so three more frames add no fixed step and the count
        // stays at 10.
        Time.TimeScale = 0f;
        driver.Step(3);
        Assert.Equal(10, c.Steps.Count);
    }

    [Fact]
    public void StepSecondsAndTheWallClock()
    {
        var driver = new FrameDriver(1f / 30f);
        var start = new DateTime(2030, 5, 1, 23, 59, 59, DateTimeKind.Utc);
        driver.UtcNow = start;
        Assert.Equal(start, Time.UtcNow);
        // One second at 1/30 s a frame makes 30 frames, and carries the clock over midnight into
        // the next day.
        driver.StepSeconds(1f);
        Assert.Equal(30, Time.FrameCount);
        var expected = new DateTime(2030, 5, 2, 0, 0, 0, DateTimeKind.Utc);
        // Thirty float deltas need not add up to exactly one second, hence the millisecond of room
        // on both sides.
        Assert.InRange(Time.UtcNow, expected.AddMilliseconds(-1), expected.AddMilliseconds(1));
        Assert.Equal(DateTimeKind.Utc, Time.UtcNow.Kind);
        Assert.Equal(Time.UtcNow.ToLocalTime(), Time.Now);
    }

    [Fact]
    public void MainThreadQueueRunsPostsFromOtherThreadsInTheNextFrame()
    {
        var driver = new FrameDriver();
        using var log = new LogCapture();
        var ran = new List<int>();
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = Enumerable.Range(0, 4).Select(i => new Thread(() =>
        {
            for (int k = 0; k < 100; k++) MainThreadQueue.Post(() => { lock (ran) ran.Add(Environment.CurrentManagedThreadId); });
        })).ToList();
        threads.ForEach(t => t.Start());
        // All four threads must finish before the step; only then are all 4 * 100 posts sure to be
        // in the queue for the count of 400.
        threads.ForEach(t => t.Join());
        // The exception must end up as one logged error and must not stop the post queued after
        // it.
        MainThreadQueue.Post(() => throw new InvalidOperationException("posted failure"));
        MainThreadQueue.Post(() => MainThreadQueue.Post(() => ran.Add(-1))); // posted while pumping: next frame
        Assert.Empty(ran);
        driver.Step();
        Assert.Equal(400, ran.Count);
        Assert.All(ran, id => Assert.Equal(mainThread, id));
        Assert.Single(log.Errors);
        Assert.True(MainThreadQueue.IsMainThread);
        driver.Step();
        Assert.Equal(-1, ran[^1]);
    }

    [Fact]
    public void PhaseCallbacksRunAndRunFrameRefusesToNest()
    {
        var driver = new FrameDriver();
        using var log = new LogCapture();
        var calls = new List<string>();
        // Tries to start a frame from within a frame. The refusal logs one error and does not
        // count as a frame, so two steps still give a FrameCount of 2.
        Action update = () => { calls.Add("update"); FrameLoop.RunFrame(1f); };
        Action end = () => calls.Add($"end:{FrameLoop.IsInFrame}");
        FrameLoop.AddCallback(FramePhase.Update, update);
        FrameLoop.AddCallback(FramePhase.EndOfFrame, end);
        try
        {
            driver.Step();
        }
        finally
        {
            // Removal needs the same delegate that was added, which is why both are held in
            // locals. It sits in finally because the callback lists are static and would outlive a
            // failed test.
            FrameLoop.RemoveCallback(FramePhase.Update, update);
            FrameLoop.RemoveCallback(FramePhase.EndOfFrame, end);
        }
        driver.Step();
        Assert.Equal(["update", "end:True"], calls);
        Assert.Equal(2, Time.FrameCount);
        Assert.Single(log.Errors);
        Assert.False(FrameLoop.IsInFrame);
    }

    [Fact]
    public void ApplicationCloseCanBeRefusedButQuitAlwaysGoesThrough()
    {
        _ = new FrameDriver();
        var c = new GameObject("c").AddComponent<FixedCounter>();
        var disabled = new GameObject("d").AddComponent<FixedCounter>();
        disabled.Enabled = false;
        bool allow = false;
        int quitting = 0;
        // One refusal is enough: the second handler agrees, yet RequestClose returns false until
        // allow is set.
        Application.WantsToQuit += () => allow;
        Application.WantsToQuit += () => true;
        Application.Quitting += () => quitting++;

        Assert.False(Application.RequestClose());
        Assert.False(Application.IsQuitRequested);
        Assert.Equal(0, c.Quits);
        allow = true;
        Assert.True(Application.RequestClose());
        Assert.True(Application.IsQuitRequested);
        Application.Quit(); // once only
        Assert.Equal((1, 1, 0), (quitting, c.Quits, disabled.Quits));

        _ = new FrameDriver();
        Assert.False(Application.IsQuitRequested);
        // This handler would refuse a close request, but Quit does not let it stop the exit.
        Application.WantsToQuit += () => false;
        Application.Quit();
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void PauseAndFocusReachActiveBehavioursOnChange()
    {
        _ = new FrameDriver();
        var c = new GameObject("c").AddComponent<FixedCounter>();
        var asleep = new GameObject("s");
        var s = asleep.AddComponent<FixedCounter>();
        asleep.SetActive(false);
        Application.SetPause(true);
        // Repeats the current state, so it adds no entry: the three calls leave just true and
        // false in Pauses.
        Application.SetPause(true);
        Application.SetPause(false);
        Application.SetFocus(false);
        Assert.Equal([true, false], c.Pauses);
        Assert.Equal([false], c.Focus);
        Assert.Empty(s.Pauses);
        Assert.Equal(-1, Application.TargetFrameRate);
    }
}
