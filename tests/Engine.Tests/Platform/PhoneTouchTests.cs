/*
 * Checks how Input turns mouse buttons into touches on a phone platform and how touches fed
 * directly behave. Each test feeds events, calls Input.Sample and then reads Input; with no frame
 * driver, one Sample call is one frame. The constructor chooses Android after the reset, because
 * the desktop platform reports no touches at all.
 */
using System.Numerics;

namespace Engine.Tests.PlatformLayer;

[Collection("Engine")]
public sealed class PhoneTouchTests : IDisposable
{
    const float Dt = 1f / 30f;

    public PhoneTouchTests()
    {
        EngineWorld.Reset();
        Platform.Current = RuntimePlatform.Android;
    }

    public void Dispose() => EngineWorld.Reset();

    /// <summary>
    /// Asserts that exactly one touch exists before returning it, so each phase check also rules
    /// out a stray finger.
    /// </summary>
    static Touch Only()
    {
        Assert.Equal(1, Input.TouchCount);
        return Input.GetTouch(0);
    }

    [Fact]
    public void TheLeftButtonBecomesTouchZeroThroughItsWholeLife()
    {
        InputFeed.SetMousePosition(new Vector2(100, 50));
        InputFeed.SetMouseButton(0, true);
        Input.Sample(Dt);
        var t = Only();
        Assert.Equal((0, TouchPhase.Began, new Vector2(100, 50), 1), (t.FingerId, t.Phase, t.Position, t.TapCount));
        Assert.True(Input.GetMouseButtonDown(0)); // the mouse still answers by default

        Input.Sample(Dt);
        Assert.Equal(TouchPhase.Stationary, Only().Phase);

        // The delta is new minus old: (110, 45) - (100, 50) = (10, -5). The touch's delta time is
        // the length passed to Sample.
        InputFeed.SetMousePosition(new Vector2(110, 45));
        Input.Sample(Dt);
        t = Only();
        Assert.Equal((TouchPhase.Moved, new Vector2(10, -5), Dt), (t.Phase, t.DeltaPosition, t.DeltaTime));

        Input.Sample(Dt);
        Assert.Equal(TouchPhase.Stationary, Only().Phase);

        // The touch stays listed for one sample as Ended, so that scripts can see it finish, and
        // is gone at the next.
        InputFeed.SetMouseButton(0, false);
        Input.Sample(Dt);
        Assert.Equal(TouchPhase.Ended, Only().Phase);

        Input.Sample(Dt);
        Assert.Equal(0, Input.TouchCount);
        Assert.Empty(Input.Touches);
    }

    [Fact]
    public void BothButtonsGiveTwoTouchesAndAQuickClickIsNotLost()
    {
        InputFeed.SetMouseButton(0, true);
        InputFeed.SetMouseButton(1, true);
        // A touch has one phase per sample, so Began is reported first and Ended waits for the
        // next sample, though the button is already up.
        InputFeed.SetMouseButton(1, false); // pressed and released between two frames
        Input.Sample(Dt);
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal([(0, TouchPhase.Began), (1, TouchPhase.Began)], Input.Touches.Select(t => (t.FingerId, t.Phase)));

        Input.Sample(Dt);
        Assert.Equal([(0, TouchPhase.Stationary), (1, TouchPhase.Ended)], Input.Touches.Select(t => (t.FingerId, t.Phase)));

        Input.MultiTouchEnabled = false;
        // Both buttons are now down, but with multi-touch off only the left one, still held from
        // before, is reported.
        InputFeed.SetMouseButton(1, true);
        Input.Sample(Dt);
        Assert.Equal(0, Only().FingerId);
    }

    [Fact]
    public void ASecondQuickTapCountsTwo()
    {
        // Each round takes three samples: the press, the release and one empty frame. At 1/30 s
        // apiece the second press follows closely enough, at the same spot, to count as 2.
        for (int tap = 1; tap <= 2; tap++)
        {
            InputFeed.SetMouseButton(0, true);
            Input.Sample(Dt);
            Assert.Equal(tap, Only().TapCount);
            InputFeed.SetMouseButton(0, false);
            Input.Sample(Dt);
            Input.Sample(Dt);
        }
        Input.Sample(1f); // a long pause starts a new count
        InputFeed.SetMouseButton(0, true);
        Input.Sample(Dt);
        Assert.Equal(1, Only().TapCount);
    }

    [Fact]
    public void FedTouchesKeepTheirOrderAndCancelledFingersAreReported()
    {
        // Finger 7 comes before finger 3 on purpose: the list keeps the order of arrival, not of
        // the ids.
        InputFeed.SetTouch(7, TouchPhase.Began, new Vector2(1, 1));
        InputFeed.SetTouch(3, TouchPhase.Began, new Vector2(2, 2));
        Input.Sample(Dt);
        InputFeed.SetTouch(7, TouchPhase.Canceled, new Vector2(1, 1));
        InputFeed.SetTouch(3, TouchPhase.Moved, new Vector2(5, 2));
        Input.Sample(Dt);
        Assert.Equal([(7, TouchPhase.Canceled), (3, TouchPhase.Moved)], Input.Touches.Select(t => (t.FingerId, t.Phase)));
        // The cancelled finger has had its one sample and is gone; finger 3, with no new event,
        // falls back to Stationary.
        Input.Sample(Dt);
        Assert.Equal([(3, TouchPhase.Stationary)], Input.Touches.Select(t => (t.FingerId, t.Phase)));
        InputFeed.SetTouch(9, TouchPhase.Ended, Vector2.Zero); // never began: ignored
        // Finger 3 is still down here, so it is this call that empties the list.
        InputFeed.ClearTouches();
        Input.Sample(Dt);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void TheDesktopProfileHasNoTouchesAndWithoutSimulationPhonesHideTheMouse()
    {
        Platform.Current = RuntimePlatform.Windows;
        InputFeed.SetMouseButton(0, true);
        // Even a touch fed directly is ignored on the desktop platform.
        InputFeed.SetTouch(0, TouchPhase.Began, Vector2.Zero);
        Input.Sample(Dt);
        Assert.Equal(0, Input.TouchCount);
        Assert.True(Input.GetMouseButton(0));

        Platform.Current = RuntimePlatform.IPhone;
        Input.SimulateMouseWithTouches = false;
        // The button is still down from the desktop part, so it is let go and pressed again to
        // give the phone a fresh press.
        InputFeed.SetMouseButton(0, false);
        InputFeed.SetMouseButton(0, true);
        Input.Sample(Dt);
        // With simulation off, the press is hidden both as a mouse button and as a key, but still
        // arrives as a touch.
        Assert.False(Input.GetMouseButton(0));
        Assert.False(Input.GetKey(KeyCode.Mouse0));
        Assert.Equal(TouchPhase.Began, Only().Phase);
    }
}
