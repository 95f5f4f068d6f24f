/*
 * Tests the frame loop's phase order and the life of routines: starting, waiting, nesting,
 * stopping and failing. `PhaseRecorder` writes each callback and each resumed routine into a trace
 * as "frame:event", and the tests compare that trace, or a list of frame numbers, with the
 * expected one. A routine runs to its first yield inside `StartRoutine`, so one started before the
 * first step begins in frame 0 and resumes from frame 1. Expected numbers therefore depend on the
 * driver's step length and on where a routine is started.
 */
using System.Collections;

namespace Engine.Tests;

/// <summary>
/// Shared by the tests as the owner of their routines. Every entry carries `Time.FrameCount`, so a
/// trace shows both order and frame.
/// </summary>
public class PhaseRecorder : Behaviour
{
    public readonly List<string> Trace = new();
    /// <summary>
    /// Never set; the phase test uses its name as something `Invoke` can't call.
    /// </summary>
    public bool Stopped;

    protected override void FixedUpdate() => Trace.Add($"{Time.FrameCount}:FixedUpdate");
    protected override void Update() => Trace.Add($"{Time.FrameCount}:Update");
    protected override void LateUpdate() => Trace.Add($"{Time.FrameCount}:LateUpdate");
    protected override void OnDestroy() => Trace.Add($"{Time.FrameCount}:OnDestroy");

    public void Mark(string what) => Trace.Add($"{Time.FrameCount}:{what}");

    /// <summary>
    /// Marks after the yield and not before it, so an entry shows when the wait ended. With `times`
    /// = 3 and null it marks frames 1, 2 and 3 when started in frame 0.
    /// </summary>
    public IEnumerator Yielding(string name, object? yielded, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            yield return yielded;
            Mark(name);
        }
    }

    /// <summary>
    /// Never ends by itself, so the list stops growing only when something stops the routine. The
    /// frame is added before the yield, which makes the starting frame the first entry.
    /// </summary>
    public IEnumerator Counter(List<int> frames)
    {
        while (true)
        {
            frames.Add(Time.FrameCount);
            yield return null;
        }
    }
}

/// <summary>
/// Lets a test complete the operation at a moment of its choosing, between two frames.
/// </summary>
public sealed class ManualOperation : AsyncOperation
{
    public void Finish() => Complete();
}

[Collection("Engine")]
public class RoutineTests
{
    [Fact]
    public void FrameRunsItsPhasesInOrder()
    {
        var driver = new FrameDriver(0.02f); // exactly one fixed step a frame
        var go = new GameObject("rec");
        var r = go.AddComponent<PhaseRecorder>();
        try
        {
            FrameLoop.InputSampler = () => r.Mark("Input");
            FrameLoop.RenderHook = () => r.Mark("Render");
            MainThreadQueue.Post(() => r.Mark("Posted"));
            // All five routines start in frame 0 and wait there, so each places its one mark in
            // the phase of frame 1 that serves its kind of wait.
            r.StartRoutine(r.Yielding("null", null));
            r.StartRoutine(r.Yielding("endOfFrame", new WaitForEndOfFrame()));
            r.StartRoutine(r.Yielding("fixed", new WaitForFixedUpdate()));
            r.StartRoutine(r.Yielding("seconds", new WaitForSeconds(0.02f)));
            r.StartRoutine(r.Yielding("until", new WaitUntil(() => true)));
            r.Invoke(nameof(PhaseRecorder.Stopped), 0f); // not a method: logged, ignored
            driver.Step();
            // Destruction is deferred: the object still gets its updates in frame 2, and
            // `OnDestroy` comes after that frame's render.
            EngineObject.Destroy(go);
            driver.Step();
        }
        finally
        {
            // The hooks are static, so if left in place they could call this recorder during later
            // tests.
            FrameLoop.InputSampler = null;
            FrameLoop.RenderHook = null;
        }
        Assert.Equal([
            "1:Input", "1:Posted", "1:FixedUpdate", "1:fixed", "1:Update",
            "1:null", "1:seconds", "1:until", "1:LateUpdate", "1:Render", "1:endOfFrame",
            "2:Input", "2:FixedUpdate", "2:Update", "2:LateUpdate", "2:Render", "2:OnDestroy",
        ], r.Trace);
    }

    [Fact]
    public void ARoutineStartedInUpdateResumesFromTheNextFrameOncePerFrame()
    {
        var driver = new FrameDriver();
        var go = new GameObject("rec");
        var r = go.AddComponent<PhaseRecorder>();
        var starter = go.AddComponent<Probe>();
        var frames = new List<int>();
        Routine? routine = null;
        starter.UpdateAction = _ =>
        {
            // Frame 3's routine phase still lies ahead at this point. The list must hold 3 only
            // once, so a new routine is not resumed in the frame that started it.
            if (Time.FrameCount == 3) routine = r.StartRoutine(r.Counter(frames));
        };
        driver.Step(5);
        // Runs to its first yield at once (frame 3), then after Update of each later frame.
        Assert.Equal([3, 4, 5], frames);
        Assert.False(routine!.IsDone);
    }

    [Fact]
    public void RoutinesKeepRunningWhileDisabledAndStopWhenDeactivatedOrDestroyed()
    {
        var driver = new FrameDriver();
        var go = new GameObject("rec");
        var r = go.AddComponent<PhaseRecorder>();
        var frames = new List<int>();
        var routine = r.StartRoutine(r.Counter(frames));
        // Disabling the behaviour stops its updates but not its routines; deactivating the game
        // object, below, ends them for good.
        r.Enabled = false;
        driver.Step(2);
        Assert.Equal([0, 1, 2], frames);

        go.SetActive(false);
        Assert.True(routine.IsDone);
        go.SetActive(true);
        driver.Step(2);
        // Activating the object again does not revive the stopped routine.
        Assert.Equal([0, 1, 2], frames);

        using (var log = new LogCapture())
        {
            go.SetActive(false);
            // Starting on an inactive object does not throw or return null: the caller gets a
            // routine that is already done, and one error is logged.
            var refused = r.StartRoutine(r.Counter(frames));
            Assert.True(refused.IsDone);
            Assert.Single(log.Errors);
        }
        go.SetActive(true);
        var again = r.StartRoutine(r.Counter(frames));
        EngineObject.DestroyImmediate(go);
        Assert.True(again.IsDone);
    }

    [Fact]
    public void WaitForSecondsResumesInTheExactFrame()
    {
        var driver = new FrameDriver(); // 1/30 s frames
        var r = new GameObject("rec").AddComponent<PhaseRecorder>();
        r.StartRoutine(r.Yielding("scaled", new WaitForSeconds(0.3f)));
        r.StartRoutine(r.Yielding("real", new WaitForSecondsRealtime(0.5f)));
        // Set after both waits have begun, so the scaled wait has to follow game time as it
        // passes. Each frame now adds 1/60 s of it, while the real-time wait is unaffected.
        Time.TimeScale = 0.5f;
        driver.Step(40);
        // Scaled time runs at half speed: 0.3 s of game time after 18 frames; real time 0.5 s after 15.
        Assert.Contains("15:real", r.Trace);
        Assert.Contains("18:scaled", r.Trace);
    }

    [Fact]
    public void RoutineCanWaitForAsyncOperationsAndOtherRoutines()
    {
        var driver = new FrameDriver();
        var r = new GameObject("rec").AddComponent<PhaseRecorder>();
        var op = new ManualOperation();
        int completedCalls = 0;
        op.Completed += _ => completedCalls++;
        var child = r.StartRoutine(r.Yielding("child", null, 3));
        // Also starts in frame 0. The child ends in frame 3 and `Nested` begins at once; its two
        // yields end in frames 4 and 5, and then the parent waits for `op`.
        var parent = r.StartRoutine(Parent(r, op, child));
        driver.Step(5);
        // The waiter resumes right when the routine it waits for ends, in the same phase.
        Assert.Equal(["1:child", "2:child", "3:child", "3:afterRoutine", "5:nestedBody", "5:nestedDone"],
            r.Trace.Where(t => !t.EndsWith("Update")));
        Assert.False(parent.IsDone);
        // `Completed` handlers run inside this call, but the waiting routine resumes only with the
        // next step, in frame 6.
        op.Finish();
        Assert.Equal(1, completedCalls);
        op.Completed += _ => completedCalls++; // added after completion: runs at once
        Assert.Equal(2, completedCalls);
        driver.Step();
        Assert.Contains("6:async", r.Trace);
        Assert.True(parent.IsDone);
    }

    /// <summary>
    /// Waits in turn for a running routine, a bare enumerator and an async operation, with a mark
    /// after each.
    /// </summary>
    static IEnumerator Parent(PhaseRecorder r, AsyncOperation op, Routine child)
    {
        yield return child;
        r.Mark("afterRoutine");
        yield return Nested(r);
        r.Mark("nestedDone");
        yield return op;
        r.Mark("async");
    }

    static IEnumerator Nested(PhaseRecorder r)
    {
        yield return null;
        yield return null;
        r.Mark("nestedBody");
    }

    [Fact]
    public void StopRoutineStopsItAndWhatItWaitsFor()
    {
        var driver = new FrameDriver();
        var r = new GameObject("rec").AddComponent<PhaseRecorder>();
        var frames = new List<int>();
        var outer = r.StartRoutine(Wrap(r.Counter(frames)));
        driver.Step();
        // Only the outer routine is stopped, yet the counter inside it must stop as well: the list
        // ends at frame 1 despite two more steps.
        r.StopRoutine(outer);
        driver.Step(2);
        Assert.Equal([0, 1], frames);
        Assert.True(outer.IsDone);

        var a = r.StartRoutine(r.Counter(frames));
        var b = r.StartRoutine(r.Counter(frames));
        r.StopAllRoutines();
        Assert.True(a.IsDone && b.IsDone);
    }

    static IEnumerator Wrap(IEnumerator inner)
    {
        yield return inner;
    }

    [Fact]
    public void ARoutineThatThrowsIsLoggedAndEnds()
    {
        var driver = new FrameDriver();
        using var log = new LogCapture();
        var r = new GameObject("rec").AddComponent<PhaseRecorder>();
        // `Failing` yields once first, so the exception comes from the resume in frame 1 and not
        // from `StartRoutine`. The second step shows that the ended routine is not run again, as a
        // single error is logged.
        var routine = r.StartRoutine(Failing());
        driver.Step(2);
        Assert.True(routine.IsDone);
        Assert.Single(log.Errors);
    }

    static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }
}

