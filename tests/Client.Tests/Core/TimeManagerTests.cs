/*
 * Checks the frame and time scheduler by stepping the engine loop half a second at a time and
 * recording when callbacks run. The constructor adds a BeforeScheduler and then the TimeManager,
 * and that order lets a test schedule something in the same frame but ahead of the scheduler's
 * pass. Tests call the static TimeManager methods, step the driver and compare the recorded names,
 * frames or elapsed seconds. Dispose resets the frame loop, since the scheduler objects hang on
 * it.
 */
using Engine;

namespace Client.Tests.Core;

/// <summary>Runs an action in its Update; added before the scheduler, so it runs before the passes.</summary>
public sealed class BeforeScheduler : Behaviour
{
    public Action? OnUpdate;
    protected override void Update() => OnUpdate?.Invoke();
}

[Collection("CoreServices")]
public sealed class TimeManagerTests : IDisposable
{
    readonly CoreTestEnv _env = new();
    readonly FrameDriver _driver = new(0.5f);
    readonly BeforeScheduler _before;
    readonly TimeManager _tm;
    readonly List<string> _runs = [];

    public TimeManagerTests()
    {
        _before = new GameObject("before").AddComponent<BeforeScheduler>();
        _tm = new GameObject("scheduler").AddComponent<TimeManager>();
        // Brings both components into the running loop, so that a test's first step is an ordinary
        // frame.
        _driver.Step();
    }

    public void Dispose()
    {
        FrameLoop.Reset();
        _env.Dispose();
    }

    /// <summary>
    /// Notes the name and frame of a run, and the argument when there is one: "s@12:a".
    /// </summary>
    ScheduleCallback Record(string name) => args => _runs.Add(name + "@" + Time.FrameCount + (args == null ? "" : ":" + args));
    int F => Time.FrameCount;

    [Fact]
    public void IdsStartAtOneAndFrameAndTimeSchedulesShareTheCounter()
    {
        Assert.Equal(1, TimeManager.RunAfterFrame(5, null, null));
        Assert.Equal(2, TimeManager.RunAfterTime(5, null, null));
        Assert.Equal(0, TimeManager.RunAfterFrame(-1, null, null)); // refused: no id used
        Assert.Equal(3, TimeManager.RunAfterTime(-1, null, null));   // ran at once, nothing kept, id given out
        Assert.Equal(4, TimeManager.RunFrameEvery(1, null, null));
        Assert.Equal(5, TimeManager.RunTimeEvery(1, null, null));
        // Id 4 is the repeating frame schedule and still active; id 3 ran during its own call, so
        // there is nothing left to remove.
        Assert.True(TimeManager.RemoveSchedule(3 + 1));
        Assert.False(TimeManager.RemoveSchedule(3));
        // The id freed by the removal is not used again; the counter simply goes on.
        Assert.Equal(6, TimeManager.ScheduleFrame(F, 0, 1, null, null));
    }

    [Fact]
    public void RefusedStartsReturnZeroWithTheirWarnings()
    {
        Assert.Equal(0, TimeManager.RunAfterFrame(-1, Record("x"), null));
        Assert.True(_env.Logged(LogType.Warning, " -> Warning: schedule frame should big than Time.frameCount"));
        // A frame or moment already past is refused here, whereas RunAfterTime with a negative
        // delay runs its callback at once.
        Assert.Equal(0, TimeManager.ScheduleFrame(F - 1, 0, 1, Record("x"), null));
        Assert.Equal(0, TimeManager.ScheduleTime(Time.RealtimeSinceStartup - 1, 0, 1, Record("x"), null, false));
        Assert.True(_env.Logged(LogType.Warning, " -> Warning: schedule time should big than Time.realtimeSinceStartup"));
        _driver.Step(3);
        Assert.Empty(_runs);
    }

    [Fact]
    public void RunAfterFrameZeroRunsInThisPassOrTheNext()
    {
        int callFrame = 0;
        // Clears itself first, so it acts in one frame only.
        _before.OnUpdate = () =>
        {
            _before.OnUpdate = null;
            callFrame = F;
            TimeManager.RunAfterFrame(0, Record("before"), null);
        };
        // Falls due in the same pass as "before". The schedule it makes from inside that pass
        // waits for the next one, which keeps a callback that reschedules itself with 0 from
        // looping forever.
        TimeManager.RunAfterFrame(1, _ => TimeManager.RunAfterFrame(0, Record("inside"), null), null);
        _driver.Step(3);
        int first = callFrame;
        Assert.Equal(["before@" + first, "inside@" + (first + 1)], _runs);
    }

    [Fact]
    public void FrameEveryRunsOncePerIntervalFromTheFrameAfterTheCall()
    {
        int start = F;
        TimeManager.RunFrameEvery(1, Record("one"), null);
        TimeManager.RunFrameEvery(3, Record("three"), null);
        // Made during the first stepped frame, ahead of the pass, so it already runs in that
        // frame; an interval of 0 then means every frame, like 1.
        _before.OnUpdate = () => { _before.OnUpdate = null; TimeManager.RunFrameEvery(0, Record("zero"), null); };
        _driver.Step(6);

        string[] expected =
        [
            "one@" + (start + 1), "zero@" + (start + 1),
            "one@" + (start + 2), "zero@" + (start + 2),
            "one@" + (start + 3), "three@" + (start + 3), "zero@" + (start + 3),
            "one@" + (start + 4), "zero@" + (start + 4),
            "one@" + (start + 5), "zero@" + (start + 5),
            "one@" + (start + 6), "three@" + (start + 6), "zero@" + (start + 6),
        ];
        // Within a frame the callbacks run in the order in which they were scheduled.
        Assert.Equal(expected, _runs);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ACountOfZeroRunsOnceLikeOne(int count)
    {
        TimeManager.ScheduleFrame(F + 2, 0, count, Record("s"), "a");
        _driver.Step(6);
        // Six steps on, F - 4 is the frame F + 2 that was asked for.
        Assert.Equal(["s@" + (F - 4) + ":a"], _runs);
    }

    [Fact]
    public void TimeEveryRunsDuringTheCallAndThenEachInterval()
    {
        float t0 = Time.RealtimeSinceStartup;
        var times = new List<float>();
        TimeManager.RunTimeEvery(5, _ => times.Add(Time.RealtimeSinceStartup - t0), null);
        // The first run takes place inside the call, before any step; the frame version waits for
        // a pass.
        Assert.Equal([0f], times);

        _driver.Step(24); // 12 seconds
        Assert.Equal([0f, 5f, 10f], times);
    }

    [Fact]
    public void AfterTimeRunsOnceAtOrAfterItsMoment()
    {
        float t0 = Time.RealtimeSinceStartup;
        var times = new List<float>();
        int past = TimeManager.RunAfterTime(-1, _ => times.Add(-1), null);
        Assert.True(past > 0);
        Assert.Equal([-1f], times);

        TimeManager.RunAfterTime(1.2f, _ => times.Add(Time.RealtimeSinceStartup - t0), null);
        _driver.Step(10);
        // With half-second frames, 1.2 seconds have first gone by at 1.5.
        Assert.Equal([-1f, 1.5f], times);
    }

    [Fact]
    public void RemovalDuringAPassSkipsLaterSchedulesAndSelfRemovalIsQuiet()
    {
        int self = 0, victim = 0;
        // Runs before the victim in the same pass, so the victim never gets a turn. In the second
        // frame the id is unknown and the call just returns false.
        TimeManager.RunFrameEvery(0, _ => TimeManager.RemoveSchedule(victim), null);
        // The lambda reads self when it runs, by which time the id is assigned. RunTimeEvery would
        // not do here: it runs its callback during the call, while self is still 0.
        self = TimeManager.RunFrameEvery(0, _ => { _runs.Add("self"); TimeManager.RemoveSchedule(self); }, null);
        victim = TimeManager.RunFrameEvery(0, Record("victim"), null);
        TimeManager.RunFrameEvery(0, _ => _runs.Add("last"), null);
        _env.ClearLog();

        _driver.Step(2);

        Assert.Equal(["self", "last", "last"], _runs);
        Assert.False(_env.Logged(LogType.Error, ""));
        Assert.False(_env.Logged(LogType.Exception, ""));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(999)]
    public void RemoveScheduleRefusesUnknownIds(int id) => Assert.False(TimeManager.RemoveSchedule(id));

    [Fact]
    public void AThrowingCallbackIsLoggedAndThePassGoesOn()
    {
        TimeManager.RunAfterFrame(0, _ => throw new InvalidOperationException("callback broke"), null);
        TimeManager.RunFrameEvery(0, Record("after"), null);
        TimeManager.RunAfterTime(0, _ => throw new InvalidOperationException("timed callback broke"), null);
        TimeManager.RunTimeEvery(0.5f, Record("timed"), null);
        _runs.Clear(); // the immediate run of RunTimeEvery

        _driver.Step(3);

        Assert.True(_env.Logged(LogType.Exception, "callback broke"));
        Assert.True(_env.Logged(LogType.Exception, "timed callback broke"));
        // One entry after three frames shows that a schedule whose callback throws is dropped, not
        // tried again.
        Assert.Equal(1, _env.Log.Count(l => l.Message.Contains("timed callback broke", StringComparison.Ordinal)));
        // The type name is part of the search because "callback broke" also occurs in the timed
        // message.
        Assert.Equal(1, _env.Log.Count(l => l.Message.Contains("InvalidOperationException: callback broke", StringComparison.Ordinal)));
        Assert.Equal(3, _runs.Count(r => r.StartsWith("after", StringComparison.Ordinal)));
        Assert.Equal(3, _runs.Count(r => r.StartsWith("timed", StringComparison.Ordinal)));
    }

    [Fact]
    public void ServerTimeSchedulesFollowTheScriptClock()
    {
        var scripts = new ScriptGateFake();
        ClientServices.Current.Scripts = scripts;
        scripts.Answer = (name, _) => name == "globalValue.GetServerTime" ? 1000L : null;
        Assert.Equal(1000, TimeManager.GetServerTime());

        float t0 = Time.RealtimeSinceStartup;
        var times = new List<float>();
        // The script clock says 1000, so 1002 is 2 seconds from now; the wait itself runs on the
        // engine's time. A server time already past runs during the call.
        TimeManager.RunAtServerTime(1002, _ => times.Add(Time.RealtimeSinceStartup - t0), null);
        TimeManager.RunAtServerTime(990, _ => times.Add(-1), null);
        Assert.Equal([-1f], times);
        _driver.Step(8);
        Assert.Equal([-1f, 2f], times);

        scripts.Answer = (_, _) => "12.5";
        // Text that is no whole number and a missing answer both throw before an id is given out.
        Assert.Throws<FormatException>(() => TimeManager.RunAtServerTime(1, Record("never"), null));
        scripts.Answer = (_, _) => null;
        Assert.Throws<InvalidOperationException>(() => TimeManager.RunAtServerTime(1, Record("never"), null));
        Assert.Equal(3, TimeManager.RunAfterFrame(1, null, null)); // the failed calls made no schedule
    }

    [Fact]
    public void NewDayStartsAtTheNextMidnightAndRunsADayAfterIt()
    {
        var local = new DateTime(2026, 3, 4, 23, 0, 0, DateTimeKind.Local);
        // The driver takes UTC, so 23:00 local is converted; the test then holds in whatever time
        // zone the machine uses.
        _driver.UtcNow = local.ToUniversalTime();
        var driverDay = new List<float>();
        float t0 = Time.RealtimeSinceStartup;
        _driver.Delta = 1800;

        TimeManager.RunAtNewDay(_ => driverDay.Add(Time.RealtimeSinceStartup - t0), null);
        // A frame is 1800 seconds: 2 frames reach midnight and 48 more make a day. Midnight itself
        // brings no run, as it only starts the one-day interval.
        _driver.Step(2 + 48 - 1); // up to one frame before a day after midnight
        Assert.Empty(driverDay);
        _driver.Step();
        Assert.Equal([3600f + 86400f], driverDay);
    }

    [Fact]
    public void ASecondSchedulerIsRemovedInItsFrameAndTheFirstStays()
    {
        var other = new GameObject("other");
        var second = other.AddComponent<TimeManager>();
        Assert.True(_env.Logged(LogType.Error, "TimeManager."));
        Assert.Same(_tm, TimeManager.Instance);
        _driver.Step();
        // The variable still holds the object; the engine's own equality reports a destroyed one
        // as null, which Assert.Null would not see.
        Assert.True(second == null);
        Assert.True(other != null); // the object itself stays
        Assert.Null(other.GetComponent<TimeManager>());
        Assert.Same(_tm, TimeManager.Instance);

        EngineObject.Destroy(_tm);
        _driver.Step();
        Assert.Null(TimeManager.Instance);
        Assert.False(TimeManager.Exists);
        // Without a scheduler the static calls log an error and return 0 instead of throwing.
        Assert.Equal(0, TimeManager.RunAfterFrame(1, null, null));
        Assert.True(_env.Logged(LogType.Error, TimeManager.NoInstance));

        var third = new GameObject("third").AddComponent<TimeManager>();
        Assert.Same(third, TimeManager.Instance);
        Assert.True(TimeManager.Exists);
    }
}
