/*
 * Runs four animated components with quarter-second frames, a length that binary floats hold
 * exactly, so sums of frames do not drift. Each test sets a component's fields, steps the driver
 * and compares the state at a worked-out time. A ScriptGateFake collects the events that the
 * counter sends to scripts. The scripts gate and CMonUIManager.g_instance are shared, so the
 * constructor sets them and Dispose clears the manager and composes the client again.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.Tests.UI.Widgets;

/// <summary>The path-and-turn animator, the number counter, the card flip and the clip wipe at
/// exact frames of the driver.</summary>
[Collection("Engine")]
public class PathCountFlipTests : IDisposable
{
    readonly FrameDriver _driver;
    readonly ScriptGateFake _scripts = new();

    public PathCountFlipTests()
    {
        ToolkitState.Reset();
        _driver = new FrameDriver(0.25f);
        ClientComposition.Compose().Scripts = _scripts;
        CMonUIManager.g_instance = null;
    }

    public void Dispose()
    {
        CMonUIManager.g_instance = null;
        ClientComposition.Compose();
        ToolkitState.Reset();
    }

    [Fact]
    public void APathOfTwoSegmentsTakesTheSpeedsDurationPerSegmentThenTurnsAndFinishesOnce()
    {
        var tab = new GameObject("tab").AddComponent<TweenTab>();
        // The path is 100 + 50 = 150 units long. Both segments take the same 3 s though their
        // lengths differ, so the second moves at half the speed of the first.
        tab.movePoint = [new(0, 0, 0), new(100, 0, 0), new(100, 50, 0)];
        tab.rotatePoint = [new(0, 0, 0), new(0, 0, 90)];
        tab.rotateDuration = 0.5f;                   // + 90 / 30 = 3.5 s
        int finished = 0, once = 0;
        tab.AddOnFinished(() => finished++);
        // A one-shot callback beside a lasting one shows that both run once and that only the
        // one-shot is removed from the list.
        tab.onFinished.Add(new EventDelegate(() => once++) { oneShot = true });
        _driver.Step();                              // start: the frame counts as 0
        Assert.Equal(3f, tab.moveDuration);          // 150 / 50
        for (int i = 0; i < 6; i++) _driver.Step();  // 1.5 s: half the first segment
        Assert.Equal(50f, tab.Transform.LocalPosition.X, 3);
        for (int i = 0; i < 6; i++) _driver.Step();  // 3 s: the end of the first one
        Assert.Equal(100f, tab.Transform.LocalPosition.X, 3);
        _driver.Step();                              // the segment closes at factor 1
        _driver.Step();                              // a quarter second into the second one
        // The second segment covers 50 units in 3 s, twelve frames, so one frame is 50 / 12, about
        // 4.17.
        Assert.Equal(new Vector2(100f, 50f / 12f), new Vector2(tab.Transform.LocalPosition.X, tab.Transform.LocalPosition.Y), new ApproxVector(0.01f));
        // About 2.75 s of path and 3.5 s of turning remain; 40 frames are 10 s, so a second finish
        // would show in the counters.
        for (int i = 0; i < 40; i++) _driver.Step();
        Assert.Equal(new Vector3(100, 50, 0), tab.Transform.LocalPosition);
        Assert.Equal(90f, tab.Transform.LocalEulerAngles.Z, 2);
        Assert.False(tab.Enabled);
        Assert.Equal((1, 1), (finished, once));
        Assert.Single(tab.onFinished);               // the one-shot callback is gone
    }

    sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equality within a tolerance has no matching hash, so a constant keeps the rule that
        /// equal values share one.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void TheCounterStepsTowardItsGoalAndSendsItsEventOneIntervalAfterIt()
    {
        var go = new GameObject("count");
        var label = go.AddComponent<UILabel>();
        var counter = go.AddComponent<TweenLabelNumer>();
        (counter.number, counter.interval, counter.eventID, counter.targetKey) = (1000f, 0.5f, "COUNT_DONE", "k");
        // The component's own start switches it off, so Play only counts once a step has passed.
        counter.Play();                              // before the start: undone by it
        _driver.Step();
        Assert.False(counter.Enabled);
        counter.Play();
        var shown = new List<float>();
        // The limit of 200 frames ends the test if the counter never switches itself off.
        for (int i = 0; i < 200 && counter.Enabled; i++)
        {
            _driver.Step();
            if (shown.Count == 0 || shown[^1] != counter.lastNumber) shown.Add(counter.lastNumber);
        }
        // Each step adds a tenth of what is left, in whole numbers: 1000 gives 100, 900 gives 90,
        // 810 gives 81, and 729 gives 72.9, shown as 73.
        Assert.Equal([0f, 100f, 190f, 271f, 344f], shown.Take(5));
        Assert.Equal(1000f, shown[^1]);
        Assert.Equal("1000", label.text);
        // Single also proves that the event was sent once, although the counter ran on for an
        // interval after reaching the goal.
        var (id, data) = Assert.Single(_scripts.Queued);
        Assert.Equal(("COUNT_DONE", "k"), (id, ((TEventData)data!).m_strTargetKey));

        counter.Reset();
        counter.lastNumber = 50f;
        counter.number = 10f;                        // below the shown number: the goal at once
        counter.Play();
        _driver.Step();
        _driver.Step();
        Assert.Equal("10", label.text);
    }

    [Fact]
    public void TheClipWipeFallsByItsRateAndHidesAtTheEnd()
    {
        var go = new GameObject("wipe");
        var panel = go.AddComponent<UIPanel>();
        var wipe = go.AddComponent<CTweenClipping>();
        (wipe.uiPanel, wipe.form, wipe.to, wipe.time) = (panel, Vector2.Zero, new Vector2(0, -300), 2.0);
        // The wipe starts when enabled, and it was first enabled before its fields were set;
        // switching the object off and on starts it with them.
        go.SetActive(false);
        go.SetActive(true);                          // enabling starts it from `form`
        for (int i = 0; i < 4; i++) _driver.Step();  // 1 s
        // Half of the 2 s has passed, so half of the 300 units.
        Assert.Equal(-150f, panel.ClipOffset.Y, 3);
        Assert.True(go.ActiveSelf);
        for (int i = 0; i < 4; i++) _driver.Step();  // 2 s
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void FlippingPlaysOneSideAndStopsTheOther()
    {
        var front = new GameObject("front");
        var back = new GameObject("back");
        var flip = new GameObject("card").AddComponent<CTweenFlipCards>();
        (flip.positive, flip.reverse) = (front, back);
        // The flip makes its two tweens during its first frame, and both must be at rest until a
        // side is played.
        _driver.Step();
        Assert.False(flip.mPositiveTween!.Enabled || flip.mReverseTween!.Enabled);
        // A leftover turn of 30 degrees, to show that playing a side first puts both cards at
        // their starting angles: the front flat, the back at 90, edge-on.
        front.Transform.LocalRotation = MathUtil.Euler(0, 30, 0);
        flip.OnPlayPositive();
        Assert.Equal(Quaternion.Identity, front.Transform.LocalRotation);
        Assert.Equal(90f, back.Transform.LocalEulerAngles.Y, 2);
        Assert.True(flip.mPositiveTween.Enabled && !flip.mReverseTween!.Enabled);
        flip.OnPlayReverse();
        Assert.True(!flip.mPositiveTween.Enabled && flip.mReverseTween.Enabled);
    }
}
