/*
 * Steps tweens through fixed quarter-second frames and compares the values they write with numbers
 * worked out by hand. MakeTween builds a one-second move along X from 0 to 10, so a frame is worth
 * 2.5 units, and Run steps the frame driver and reads X after each frame. The tests vary style,
 * delay, interval, time scale, restart and easing around that base. A step moves the whole engine,
 * so tweens made in one test advance together, whichever of them is passed to Run.
 */
using System.Numerics;
using Engine;

namespace Toolkit.Tests.Tweens;

/// <summary>
/// The shared collection keeps xUnit from running these classes in parallel, which matters because
/// values such as Time.TimeScale are static.
/// </summary>
[Collection("Engine")]
public class TweenTimingTests
{
    // Quarter-second frames add exactly 0.25 of a one-second tween per frame.
    readonly FrameDriver _driver = new(0.25f);

    static TweenPosition MakeTween(UITweener.Style style, float delay = 0f)
    {
        var go = new GameObject("t");
        var tw = go.AddComponent<TweenPosition>();
        tw.from = Vector3.Zero;
        tw.to = new Vector3(10, 0, 0);
        tw.duration = 1f;
        tw.delay = delay;
        tw.style = style;
        return tw;
    }

    /// <summary>
    /// Reads after the step, so xs[0] is the value at 0.25 s, not the start value. A second call
    /// carries on where the first one stopped.
    /// </summary>
    float[] Run(TweenPosition tw, int frames)
    {
        var xs = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            _driver.Step();
            xs[i] = tw.Transform.LocalPosition.X;
        }
        return xs;
    }

    /// <summary>
    /// The fifth frame separates the styles: time 1.25 is held at 1 by Once, wraps to 0.25 (2.5)
    /// under Loop and turns back to 0.75 (7.5) under PingPong. Loop still shows 10 in frame four,
    /// since reaching exactly 1 does not wrap.
    /// </summary>
    [Theory]
    [InlineData(UITweener.Style.Once, new[] { 2.5f, 5f, 7.5f, 10f, 10f, 10f })]
    [InlineData(UITweener.Style.Loop, new[] { 2.5f, 5f, 7.5f, 10f, 2.5f, 5f })]
    [InlineData(UITweener.Style.PingPong, new[] { 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f, 2.5f })]
    public void Styles_reach_their_values_frame_by_frame(UITweener.Style style, float[] expected)
    {
        var tw = MakeTween(style);
        Assert.Equal(expected, Run(tw, expected.Length));
        Assert.Equal(style != UITweener.Style.Once, tw.Enabled);
    }

    [Fact]
    public void Once_runs_finish_callbacks_once_and_drops_one_shot_entries()
    {
        var tw = MakeTween(UITweener.Style.Once);
        int kept = 0, once = 0;
        var seenX = new List<float>();
        tw.AddOnFinished(() => { kept++; seenX.Add(tw.Transform.LocalPosition.X); });
        tw.AddOnFinished(() => once++, oneShot: true);

        Run(tw, 3);
        Assert.Equal((0, 0), (kept, once));
        // The end falls in the fourth frame overall, so the four frames after it show that a
        // finished tween does not call back again.
        Run(tw, 5);
        Assert.Equal((1, 1), (kept, once));
        Assert.Equal([10f], seenX); // the end value is written before the callbacks run
        Assert.Single(tw.onFinished);

        // Played back it finishes again at the start: only the kept entry runs.
        tw.PlayReverse();
        var back = Run(tw, 5);
        Assert.Equal(new[] { 7.5f, 5f, 2.5f, 0f, 0f }, back);
        Assert.Equal((2, 1), (kept, once));
    }

    [Fact]
    public void Delay_holds_the_start_value_then_counts_from_the_delay()
    {
        var tw = MakeTween(UITweener.Style.Once, delay: 0.5f);
        // Two frames use up the delay; frame three has run 0.75 - 0.5 = 0.25 s and gives 2.5.
        Assert.Equal(new[] { 0f, 0f, 2.5f, 5f }, Run(tw, 4));
    }

    [Fact]
    public void Game_time_scale_applies_unless_the_tween_ignores_it()
    {
        var scaled = MakeTween(UITweener.Style.Once);
        scaled.ignoreTimeScale = false;
        var real = MakeTween(UITweener.Style.Once);
        Time.TimeScale = 0.5f;
        // These two steps drive both tweens: the scaled one gains 2 x 0.125 s, the other keeps its
        // default and gains 2 x 0.25 s.
        Run(scaled, 2);
        Assert.Equal(2.5f, scaled.Transform.LocalPosition.X, 4);
        Assert.Equal(5f, real.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Loop_with_interval_pauses_after_every_cycle_and_ping_pong_after_every_pair()
    {
        var loop = MakeTween(UITweener.Style.Loop);
        loop.interval = 0.5f;
        // Wraps in frame 5, then holds two frames (0.5 s), then goes on.
        Assert.Equal(new[] { 2.5f, 5f, 7.5f, 10f, 2.5f, 2.5f, 2.5f, 5f }, Run(loop, 8));

        var pp = MakeTween(UITweener.Style.PingPong);
        pp.interval = 0.5f;
        // The first turn (frame 5) does not pause; the second (frame 9) does.
        Assert.Equal(new[] { 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f, 2.5f, 2.5f, 2.5f, 5f }, Run(pp, 12));
    }

    [Fact]
    public void Begin_restarts_the_tween_from_the_current_value_and_zero_duration_jumps_to_the_end()
    {
        var go = new GameObject("b");
        go.Transform.LocalPosition = new Vector3(4, 0, 0);
        var tw = TweenPosition.Begin(go, 1f, new Vector3(8, 0, 0));
        tw.AddOnFinished(() => { });
        _driver.Step(2);
        Assert.Equal(6f, go.Transform.LocalPosition.X, 4);

        // Begin reuses the component already on the object and empties its callback list, so
        // callbacks have to be added again after it.
        var again = TweenPosition.Begin(go, 1f, Vector3.Zero);
        Assert.Same(tw, again);
        Assert.Empty(again.onFinished);
        Assert.Equal(new Vector3(6, 0, 0), again.from);
        _driver.Step(); // a restarted tween counts from its next update
        Assert.Equal(6f, go.Transform.LocalPosition.X, 4);
        _driver.Step();
        Assert.Equal(4.5f, go.Transform.LocalPosition.X, 4);

        // No step runs here: a zero duration writes the target inside Begin and leaves the tween
        // disabled.
        var jump = TweenScale.Begin(go, 0f, new Vector3(2, 2, 2));
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        Assert.False(jump.Enabled);
    }

    [Fact]
    public void Reset_to_beginning_samples_the_start_and_delays_again()
    {
        var tw = MakeTween(UITweener.Style.Once, delay: 0.25f);
        Run(tw, 4);
        Assert.Equal(7.5f, tw.Transform.LocalPosition.X);
        tw.ResetToBeginning();
        Assert.Equal(0f, tw.Transform.LocalPosition.X);
        Assert.Equal(new[] { 0f, 2.5f }, Run(tw, 2));
    }

    [Fact]
    public void Rotation_tween_turns_angle_by_angle()
    {
        var go = new GameObject("r");
        var tw = go.AddComponent<TweenRotation>();
        tw.to = new Vector3(0, 180, 0);
        // The position tween made here just serves to step the driver; the rotation tween advances
        // with it.
        Run(MakeTween(UITweener.Style.Once), 2); // two frames: factor 0.5
        var forward = Vector3.Transform(Vector3.UnitZ, go.Transform.LocalRotation);
        Assert.Equal(1f, forward.X, 4); // +90 degrees about Y turns +Z into +X
    }

    /// <summary>
    /// EaseIn at 0.5 is 1 - sin(45 degrees) = 0.29289, and EaseInOut at 0.25 is 0.25 - 1/(2 pi) =
    /// 0.090845. BounceIn mirrors BounceOut: 1 - 0.765625 = 0.234375.
    /// </summary>
    [Theory]
    [InlineData(UITweener.Method.Linear, 0.5f, 0.5f)]
    [InlineData(UITweener.Method.EaseIn, 0.5f, 0.29289f)]
    [InlineData(UITweener.Method.EaseOut, 0.5f, 0.70711f)]
    [InlineData(UITweener.Method.EaseInOut, 0.25f, 0.090845f)]
    [InlineData(UITweener.Method.EaseInOut, 0.5f, 0.5f)]
    [InlineData(UITweener.Method.BounceOut, 0.5f, 0.765625f)]
    [InlineData(UITweener.Method.BounceOut, 0.9f, 0.988125f)]
    [InlineData(UITweener.Method.BounceIn, 0.5f, 0.234375f)]
    [InlineData(UITweener.Method.BounceIn, 1f, 1f)]
    [InlineData(UITweener.Method.BounceOut, 1f, 1f)]
    [InlineData(UITweener.Method.EaseIn, 0f, 0f)]
    public void Easing_values(UITweener.Method method, float t, float expected) =>
        Assert.Equal(expected, UITweener.Ease(method, t), 4);

    [Fact]
    public void Animation_curve_reshapes_the_eased_factor()
    {
        var tw = MakeTween(UITweener.Style.Once);
        tw.animationCurve = AnimationCurve.Constant(0f, 1f, 0.5f);
        // Without the curve one frame gives 2.5; the flat curve turns the factor 0.25 into 0.5.
        Run(tw, 1);
        Assert.Equal(5f, tw.Transform.LocalPosition.X, 4);
    }
}
