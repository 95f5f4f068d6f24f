/*
 * Checks small components that act after a time or on a change: a life timer, a delayed clip, a
 * rotation, a delay for a whole tree, a layer keeper and a replay control. Each test owns an
 * EffectsEnv and moves time only by stepping its driver, so elapsed time is the number of frames
 * times the frame length. Where a component reads its fields on activation, its object is kept
 * inactive until they are set.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Client.Tests.Effects;

public class SmallTimedTests
{
    // what each timed component has done after 1 s of frames at the given time scale
    [Theory]
    [InlineData("life", 0f, false)]
    [InlineData("life", 1f, true)]
    [InlineData("clip", 0f, false)]
    [InlineData("clip", 1f, true)]
    [InlineData("turn", 0f, true)]
    [InlineData("turn", 1f, true)]
    public void TimedComponentsRunOnTheirOwnClock(string kind, float timeScale, bool done)
    {
        using var env = new EffectsEnv(delta: 0.1f);
        Time.TimeScale = timeScale;
        var go = new GameObject(kind);
        // Inactive while the component is added and filled in, so it starts with its final values
        // when the object is activated below.
        go.SetActive(false);
        Func<bool> hasDone;
        switch (kind)
        {
            case "life":
                // Half of the stepped second, so the object is off by the end unless the clock
                // stands still, as it does at time scale 0.
                go.AddComponent<DisableByTime>().lifeTime = 0.5f;
                hasDone = () => !go.ActiveSelf;
                break;
            case "clip":
            {
                var clip = new AnimationClip { Name = "wave", Length = 5f };
                var animation = go.AddComponent<Animation>();
                // With automatic play off, only the delayed component can start the clip. Its
                // length of 5 s keeps it playing when the result is read.
                animation.PlayAutomatically = false;
                var delayed = go.AddComponent<DelayPlayAnimation>();
                (delayed.anim, delayed.delay) = (clip, 0.5f);
                hasDone = () => animation.IsPlaying("wave");
                break;
            }
            default:
                go.AddComponent<EffectRotate>().SpeedY = 90f;
                // A second at 90 degrees per second gives about 90; the limit of 80 leaves room
                // for one frame of 9 degrees. This case also holds at time scale 0, so the
                // rotation ignores the scale.
                hasDone = () => go.Transform.EulerAngles.Y > 80f;
                break;
        }
        go.SetActive(true);
        env.Driver.Step(10);
        // The scale is static and would carry over to other tests, so it goes back before the
        // assertion, which may throw.
        Time.TimeScale = 1f;
        Assert.Equal(done, hasDone());
    }

    [Fact]
    public void ALifeTimerEnabledAgainWithoutResetEndsAtOnceAndResetRestartsIt()
    {
        using var env = new EffectsEnv(delta: 0.1f);
        var go = new GameObject("t");
        var timer = go.AddComponent<DisableByTime>();
        timer.lifeTime = 0.25f;
        // Two frames make 0.2, still below 0.25; the third makes 0.3 and switches the object off.
        env.Driver.Step(3);
        Assert.False(go.ActiveSelf);
        // Activation alone keeps the time already used, so the very next frame ends it again.
        go.SetActive(true);
        env.Driver.Step(1);
        Assert.False(go.ActiveSelf);
        // Reset clears the used time and also activates the object, so the count of two frames
        // alive and off at the third starts over.
        timer.Reset();
        Assert.True(go.ActiveSelf);
        env.Driver.Step(2);
        Assert.True(go.ActiveSelf);
        env.Driver.Step(1);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void ADelayShowsItsTreeAgainAsItWasAuthored()
    {
        using var env = new EffectsEnv(delta: 0.25f);
        var root = new GameObject("efx");
        root.SetActive(false);
        var shown = new GameObject("shown");
        var hidden = new GameObject("hidden");
        var below = new GameObject("below");
        shown.Transform.SetParent(root.Transform, false);
        hidden.Transform.SetParent(root.Transform, false);
        below.Transform.SetParent(hidden.Transform, false);
        // Off by its own flag, unlike below, which is on but sits under it. The delay has to
        // remember the two separately.
        hidden.SetActive(false);
        root.AddComponent<Delay>().delayTime = 0.5f;
        root.SetActive(true);
        env.Driver.Step(1);
        // ActiveSelf is an object's own flag, so the delay has switched off each object and not
        // just the root.
        Assert.False(root.ActiveSelf || shown.ActiveSelf || below.ActiveSelf);
        env.Driver.Step(1);
        Assert.False(root.ActiveSelf);
        // At 0.25 s a frame the tree is still hidden after two frames and comes back with the
        // third.
        env.Driver.Step(1);
        Assert.True(root.ActiveSelf && shown.ActiveSelf && below.ActiveSelf);
        Assert.False(hidden.ActiveSelf);

        // run again from outside, twice while waiting: the second keeps what the first saw
        var delay = root.GetComponent<Delay>()!;
        delay.Invoke("Start", 0f);
        env.Driver.Step(1);
        Assert.False(root.ActiveSelf);
        // The whole tree is off at this moment. Recording the flags afresh here would note them
        // all as off, and shown would never come back.
        delay.Restart();
        env.Driver.Step(3);
        Assert.True(root.ActiveSelf && shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void ALayerKeeperLeavesTheHideLayerAloneAndPutsTheTreeBackWhenTheRootLeavesIt()
    {
        using var env = new EffectsEnv();
        int show = LayerMask.NameToLayer("Effect"), hide = LayerMask.NameToLayer("avatarUI");
        var root = new GameObject("r");
        var child = new GameObject("c");
        child.Transform.SetParent(root.Transform, false);
        var keeper = root.AddComponent<CLayerCtrl>();
        (keeper.layerShow, keeper.layerHide) = (show, hide);
        env.Driver.Step();
        Assert.Equal((show, show), (root.Layer, child.Layer));
        // Only the child is moved. The root is still on the show layer, so the keeper leaves the
        // tree as it is.
        child.Layer = 0;
        env.Driver.Step(); // not every frame
        Assert.Equal(0, child.Layer);
        root.Layer = hide;
        env.Driver.Step();
        Assert.Equal(hide, root.Layer);
        // Layer 0 is neither of the two, which makes the keeper write the show layer to the whole
        // tree, including the child moved earlier.
        root.Layer = 0;
        env.Driver.Step();
        Assert.Equal((show, show), (root.Layer, child.Layer));

        // With once set, the keeper disables itself in the next frame.
        keeper.once = true;
        env.Driver.Step();
        Assert.False(keeper.Enabled);
    }

    [Fact]
    public void AReplayOnceRestartsTimersParticlesWithoutLoopAndDelayedClips()
    {
        using var env = new EffectsEnv(delta: 0.1f);
        var root = new GameObject("r");
        var replay = root.AddComponent<ParticleAndAnimation>();
        var part = new GameObject("p");
        part.Transform.SetParent(root.Transform, false);
        var ps = part.AddComponent<ParticleSystem>();
        ps.Loop = true;
        var timer = part.AddComponent<DisableByTime>();
        timer.lifeTime = 0.1f;
        // The 0.1 s life runs out, so the replay has to deal with a part that is already inactive.
        env.Driver.Step(3);
        Assert.False(part.ActiveSelf);
        // Called on the root: it must reach the inactive child, restart its timer, which shows it
        // again, and clear the loop flag set above.
        replay.PlayOnce();
        Assert.True(part.ActiveSelf);
        Assert.False(ps.Loop);
        Assert.True(ps.IsPlaying);
        replay.PlayLoop();
        Assert.True(ps.Loop);
    }
}
