using System.Numerics;
using Engine;

namespace Client.Tests.UI;

/// <summary>Touches injected through the engine's feed on the phone profile, frames stepped by
/// the frame driver with a delta of 1/16 s (exact in binary, so window boundaries are exact).</summary>
[Collection("Engine")]
public sealed class InputMotionTests : IDisposable
{
    const float Dt = 1f / 16f;
    readonly FrameDriver _driver;

    public InputMotionTests()
    {
        _driver = new FrameDriver(Dt);
        InputFeed.Reset();
        InputMotion.ResetState();
        Platform.Current = RuntimePlatform.Android;
        FrameLoop.InputSampler = Input.Sample;
        FrameLoop.AddCallback(FramePhase.EarlyUpdate, InputMotion.Update);
    }

    public void Dispose()
    {
        FrameLoop.RemoveCallback(FramePhase.EarlyUpdate, InputMotion.Update);
        FrameLoop.InputSampler = null;
        InputFeed.Reset();
        InputMotion.ResetState();
        Platform.Reset();
    }

    void Step(int frames = 1) => _driver.Step(frames);

    static void Touch(int id, TouchPhase phase, float x, float y) => InputFeed.SetTouch(id, phase, new Vector2(x, y));

    /// <summary>Finger 0 goes down at (100, 100), is held `heldFrames` frames, and lifts after
    /// moving `dx` px; returns whether the click flag was set in the frame of the lift.</summary>
    bool Tap(int heldFrames, float dx)
    {
        Touch(0, TouchPhase.Began, 100, 100);
        Step();
        Assert.False(InputMotion.IsClick0);
        Step(heldFrames - 1);
        Touch(0, TouchPhase.Ended, 100 + dx, 100);
        Step();
        bool clicked = InputMotion.IsClick0;
        Step();
        Assert.False(InputMotion.isClick0); // holds for one frame only
        return clicked;
    }

    [Theory]
    [InlineData(2, 3f, true)]    // 0.125 s, 3 px
    [InlineData(3, 3f, true)]    // 0.1875 s, just under 0.2
    [InlineData(4, 3f, false)]   // 0.25 s
    [InlineData(2, 6f, false)]   // moved too far
    [InlineData(2, 4.9f, true)]
    [InlineData(2, 5f, false)]   // the distance bound is strict
    public void AClickIsAShortPressThatStaysPut(int heldFrames, float dx, bool click)
    {
        Assert.Equal(click, Tap(heldFrames, dx));
    }

    [Fact]
    public void TheClickDurationBoundIsStrictAndMeasuredInRealTime()
    {
        InputMotion.clickInterval = 0.25f;
        Assert.False(Tap(4, 0f)); // exactly 0.25 s
        Assert.True(Tap(3, 0f));

        Time.TimeScale = 0.25f; // game time crawls; real time decides
        Assert.True(Tap(3, 0f));
        Assert.False(Tap(4, 0f));
        Time.TimeScale = 1f;
    }

    [Fact]
    public void TouchIndicesAnswerOnlyForTheirExactTouchCount()
    {
        Touch(0, TouchPhase.Began, 10, 10);
        Touch(1, TouchPhase.Began, 200, 50);
        Step();
        Assert.False(InputMotion.DeviceInputDown(0));
        Assert.True(InputMotion.DeviceInputDown(1));
        Assert.Equal(new Vector3(200, 50, 0), InputMotion.TouchPosition(1));
        Assert.Equal(new Vector2(200, 50), InputMotion.pos_screenTouch);
        Assert.Equal(Vector3.Zero, InputMotion.TouchPosition(0));
        Assert.Equal(Vector3.Zero, InputMotion.DevicePosition);
        Assert.True(InputMotion.TouchInput());

        // Finger 0 lifts while two are down: index 0 never sees it, so no click.
        Touch(0, TouchPhase.Ended, 10, 10);
        Step();
        Assert.False(InputMotion.DeviceInputUp(0));
        Assert.False(InputMotion.IsClick0);

        // Now one finger is left: index 0 is the remaining one, index 1 answers nothing.
        Step();
        Assert.Equal(new Vector3(200, 50, 0), InputMotion.DevicePosition);
        Assert.Equal(Vector3.Zero, InputMotion.TouchPosition(1));
        Touch(1, TouchPhase.Ended, 200, 50);
        Step();
        Assert.True(InputMotion.DeviceInputUp(0));
        Assert.False(InputMotion.DeviceInputUp(1));
        Assert.False(InputMotion.DeviceInputClick(2));
    }

    [Fact]
    public void SecondTouchClicksAndACancelledTouchNeverDoes()
    {
        Touch(0, TouchPhase.Began, 10, 10);
        Touch(1, TouchPhase.Began, 300, 300);
        Step();
        Touch(1, TouchPhase.Ended, 301, 300);
        Step();
        Assert.True(InputMotion.DeviceInputClick(1));
        Assert.False(InputMotion.DeviceInputClick(0));
        Touch(0, TouchPhase.Ended, 10, 10);
        Step(2);

        Touch(0, TouchPhase.Began, 50, 50);
        Step();
        Touch(0, TouchPhase.Canceled, 50, 50);
        Step();
        Assert.False(InputMotion.DeviceInputUp(0));
        Assert.False(InputMotion.IsClick0);
    }

    [Theory]
    [InlineData(50f, 0f, 1f, 0f)]
    [InlineData(-10f, 0f, -0.5f, 0f)]
    [InlineData(0f, -30f, 0f, -1f)]
    [InlineData(4f, 8f, 0.2f, 0.4f)]
    public void OneFingerDragIsScaledAndClamped(float dx, float dy, float leftRight, float upDown)
    {
        Touch(0, TouchPhase.Began, 100, 100);
        Step();
        Touch(0, TouchPhase.Moved, 100 + dx, 100 + dy);
        Step();
        Assert.Equal(leftRight, InputMotion.TouchDeltaLeftRight(), 5);
        Assert.Equal(upDown, InputMotion.TouchDeltaUpDown(), 5);
        Assert.Equal(new Vector3(dx, dy, 0), InputMotion.DeviceDeltaPosition());
        Assert.True(InputMotion.TouchInputMove(0));
    }

    [Fact]
    public void DragsWithTwoFingersAnswerZeroAndSpreadIsMeasured()
    {
        Touch(0, TouchPhase.Began, 100, 100);
        Touch(1, TouchPhase.Began, 200, 200);
        Step();
        Touch(1, TouchPhase.Moved, 204, 198);
        Step();
        Assert.Equal(0f, InputMotion.TouchDeltaLeftRight());
        Assert.Equal(Vector3.Zero, InputMotion.DeviceDeltaPosition());
        Assert.Equal(2f, InputMotion.GetMovDelta()); // touch 0 still: 4 + (-2)

        // Apart: the right/upper finger's movement counts on each axis.
        Touch(0, TouchPhase.Moved, 95, 90);
        Touch(1, TouchPhase.Moved, 210, 205);
        Step();
        Assert.Equal(6f + 7f, InputMotion.MoveDelta_touch);

        // Only touch 0 moves: touch 1 did not, so nothing.
        Touch(0, TouchPhase.Moved, 90, 90);
        Step();
        Assert.Equal(0f, InputMotion.GetMovDelta());
    }

    void TapAndRelease(Func<bool> query, List<bool> answers, int gapFrames)
    {
        Touch(0, TouchPhase.Began, 100, 100);
        Step();
        answers.Add(query());
        Touch(0, TouchPhase.Ended, 100, 100);
        Step();
        answers.Add(query());
        for (int i = 0; i < gapFrames; i++)
        {
            Step();
            answers.Add(query());
        }
    }

    [Fact]
    public void DoubleTapWindowIsInclusiveAndALateTapStartsAnew()
    {
        InputMotion.deadzoom_double_buffer = 0.25f;
        var answers = new List<bool>();
        Func<bool> q = () => InputMotion.DeviceInputDoubleDown(0);

        // Second tap three frames after the first: 4/16 = 0.25 s counted, not above the window.
        TapAndRelease(q, answers, 1);
        TapAndRelease(q, answers, 0);
        Assert.Equal([false, false, false, true, false], answers);
        Assert.Equal((0, false, 0f), (InputMotion.click_time, InputMotion.ifClicked, InputMotion.time_buffer));

        // Five frames apart: the window closes in the frame before; the late tap starts a new one.
        answers.Clear();
        TapAndRelease(q, answers, 3);
        Assert.False(InputMotion.ifClicked);
        TapAndRelease(q, answers, 0);
        TapAndRelease(q, answers, 0);
        Assert.Equal([false, false, false, false, false, false, false, true, false], answers);
    }

    [Fact]
    public void DoubleTapAtThirtyFramesASecond()
    {
        _driver.Delta = 1f / 30f;
        var answers = new List<bool>();
        Func<bool> q = () => InputMotion.DeviceInputDoubleDown(0);
        TapAndRelease(q, answers, 5);   // second tap 7 frames (0.233 s) later
        TapAndRelease(q, answers, 0);
        Assert.True(answers[^2]);

        answers.Clear();
        TapAndRelease(q, answers, 9);   // 11 frames (0.367 s) later
        TapAndRelease(q, answers, 0);
        Assert.DoesNotContain(true, answers);
    }

    [Fact]
    public void TouchDoubleDownAnswersFromTheFirstTapWhileTouched()
    {
        var answers = new List<bool>();
        Func<bool> q = InputMotion.TouchInputDoubleDown;
        TapAndRelease(q, answers, 0);
        Assert.Equal([true, true], answers); // the lift frame still has the touch listed
        Step();
        Assert.False(q());
        Assert.True(InputMotion.ifClicked); // never cleared
    }

    [Fact]
    public void PointerAxesCrossOverAndKeysFireOnTheirFirstFrame()
    {
        Platform.Current = RuntimePlatform.Windows;
        InputFeed.SetMousePosition(new Vector2(100, 100));
        Step();
        InputFeed.SetMousePosition(new Vector2(130, 100));
        Step();
        Assert.NotEqual(0f, InputMotion.DeviceGetAxisVertical);
        Assert.Equal(0f, InputMotion.DeviceGetAxisHorizontal);
        InputFeed.SetMousePosition(new Vector2(130, 80));
        Step();
        Assert.Equal(0f, InputMotion.DeviceGetAxisVertical);
        Assert.True(InputMotion.DeviceGetAxisHorizontal < 0f);

        // The desktop profile has no touches: the mouse button is no touch here.
        InputFeed.SetMouseButton(0, true);
        Step();
        Assert.False(InputMotion.TouchInput());
        InputFeed.SetMouseButton(0, false);

        var keys = new (KeyCode Key, Func<bool> Query)[]
        {
            (KeyCode.W, () => InputMotion.DeviceKeyInputUp), (KeyCode.UpArrow, () => InputMotion.DeviceKeyInputUp),
            (KeyCode.S, () => InputMotion.DeviceKeyInputDown), (KeyCode.DownArrow, () => InputMotion.DeviceKeyInputDown),
            (KeyCode.A, () => InputMotion.DeviceKeyInputLeft), (KeyCode.LeftArrow, () => InputMotion.DeviceKeyInputLeft),
            (KeyCode.D, () => InputMotion.DeviceKeyInputRight), (KeyCode.RightArrow, () => InputMotion.DeviceKeyInputRight),
        };
        foreach (var (key, query) in keys)
        {
            InputFeed.SetKey(key, true);
            Step();
            Assert.True(query(), key.ToString());
            Step();
            Assert.False(query(), key + " held");
            InputFeed.SetKey(key, false);
            Step();
        }
    }
}
