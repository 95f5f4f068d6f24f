/*
 * Checks the phases of a timed effect, first through Probe, which counts the callbacks, then on
 * effects that move, show, call or fade. Frames first use up the delay, then the start action
 * runs; after play(), updates follow for the duration, then the end, which hides the object or, in
 * loop mode, plays again. Without play() only the start action runs. The frames last 0.25 s, a
 * value binary floats hold exactly, so the limits are met without rounding.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Client.Tests.Effects;

public class TimedEffectTests
{
    /// <summary>
    /// Separate counters for start, update and end let a test check in which phase each frame fell.
    /// </summary>
    sealed class Probe : BaseEffect
    {
        public int Starts, Updates, Ends;
        public override void onEffectPlay() => Starts++;
        public override void onUpdate() => Updates++;
        public override void onEffectEnd() => Ends++;
    }

    [Fact]
    public void TheStartActionWaitsStrictlyPastTheDelayAndRunsOnceWithoutAPlay()
    {
        using var env = new EffectsEnv(delta: 0.25f);
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.delay = 0.5f;
        env.Driver.Step(2); // exactly 0.5: not yet
        Assert.Equal(0, probe.Starts);
        env.Driver.Step(1);
        Assert.Equal(1, probe.Starts);
        env.Driver.Step(20);
        // Twenty more frames bring neither a second start nor an update, because play() was never
        // called.
        Assert.Equal((1, 0), (probe.Starts, probe.Updates));
    }

    [Fact]
    public void AOncePlayUpdatesForItsDurationThenEndsAndHidesItsObject()
    {
        using var env = new EffectsEnv(delta: 0.25f);
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.duration = 1f;
        // Given by name; the object ends up on the index that name stands for.
        probe.layer = "avatarUI";
        probe.play();
        env.Driver.Step(1); // the start action
        env.Driver.Step(4); // 0.25 .. 1.0: updates
        Assert.Equal((1, 4, 0), (probe.Starts, probe.Updates, probe.Ends));
        // The fourth update was at exactly 1.0, which still counts as inside the duration, so the
        // end comes a frame later.
        env.Driver.Step(1);
        Assert.Equal(1, probe.Ends);
        Assert.False(probe.GameObject.ActiveSelf);
        Assert.Equal(LayerMask.NameToLayer("avatarUI"), probe.GameObject.Layer);
    }

    [Fact]
    public void ALoopPlayRepeatsItsDelayAndStartAction()
    {
        using var env = new EffectsEnv(delta: 0.25f);
        var probe = new GameObject("p").AddComponent<Probe>();
        // No duration leaves no room for updates, so a round takes two frames, start and end, and
        // six frames give three starts.
        probe.duration = 0f;
        probe.modeType = ModeType.Loop;
        probe.play();
        env.Driver.Step(6); // start, end -> play, start, end -> play, start
        Assert.Equal(3, probe.Starts);
        Assert.Equal(0, probe.Updates);
    }

    [Fact]
    public void APositionMoverRestartsOnEveryActivationFromItsStart()
    {
        using var env = new EffectsEnv(delta: 0.25f);
        var go = new GameObject("m");
        var mover = go.AddComponent<Efx_TramsPosition>();
        mover.from = Vector3.Zero;
        mover.to = new Vector3(4, 0, 0);
        mover.duration = 1f;
        mover.DisableOnFinish = false;
        go.SetActive(false);
        // Nothing calls play(): activating the object starts the mover, which by now has its
        // fields set.
        go.SetActive(true);
        // The way is 4 units in 1 s, so a frame covers 1 unit: the start frame stays at 0 and the
        // next two reach 1 and 2.
        env.Driver.Step(3); // start, then 0.25 and 0.5 of the way
        Assert.Equal(2f, go.Transform.Position.X, 4);
        // Deactivating puts the object back at its start position at once, without a frame.
        go.SetActive(false);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        go.SetActive(true);
        // A start frame and one step give 1. A mover that resumed where it stopped would be past
        // 2.
        env.Driver.Step(2);
        Assert.Equal(1f, go.Transform.Position.X, 4);
    }

    [Fact]
    public void ParticlesRestartAndChildrenShowAtTheirTimes()
    {
        using var env = new EffectsEnv(delta: 0.25f);
        var root = new GameObject("r");
        var sparks = new GameObject("s");
        sparks.Transform.SetParent(root.Transform, false);
        var ps = sparks.AddComponent<ParticleSystem>();
        // Stopped by hand, so that playing after the first frame can only come from the player.
        ps.Stop();
        var player = root.AddComponent<Efx_ParticlePlayer>();
        // The player finds the systems below it while it is being added, so the child has to be
        // attached before.
        Assert.Same(ps, player.m_particleArray!.Single());

        var child = new GameObject("c");
        child.Transform.SetParent(root.Transform, false);
        var setter = root.AddComponent<Efx_SetActive>();
        setter.agoSet = [new ActiveGO { go = child, deltaTime = 0.5f }];
        setter.play();
        child.SetActive(false);
        env.Driver.Step(1);
        Assert.True(ps.IsPlaying);
        // Four frames, 1.0 s in all, leave the child hidden and the fifth shows it, so the entry's
        // 0.5 s does not simply run from the call of play().
        env.Driver.Step(3);
        Assert.False(child.ActiveSelf);
        env.Driver.Step(1);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void AnEventCallQueuesItsScriptEvent()
    {
        using var env = new EffectsEnv(delta: 0.25f);
        var gate = new ScriptGateFake();
        ClientServices.Current.Scripts = gate;
        var call = new GameObject("e").AddComponent<Efx_EventCall>();
        call.m_strEventID = "EFX_HIT";
        call.m_strParamSet = "a,b";
        // No delay is set, so the first frame is already past it and the event is queued at once.
        env.Driver.Step();
        Assert.Contains(("EFX_HIT", (object?)"a,b"), gate.Queued);
    }

    /// <summary>
    /// The shared material is returned next to its renderer, so a test can tell a write to the
    /// shared one from a write to the renderer's own copy.
    /// </summary>
    static (GameObject Go, Material Shared, MeshRenderer Renderer) Drawn()
    {
        var go = new GameObject("d");
        var shared = new Material("Particles/Alpha Blended");
        shared.SetColor("_TintColor", new Color(1, 0, 0, 1));
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return (go, shared, r);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1f, -1f, 0f)]
    public void AnAlphaFadeWritesTheSharedMaterialNeverBelowZero(float from, float to, float final)
    {
        using var env = new EffectsEnv(delta: 0.25f);
        var (go, shared, _) = Drawn();
        var fade = go.AddComponent<Efx_RenderAlpha>();
        (fade.from, fade.to, fade.duration, fade.DisableOnFinish) = (from, to, 1f, false);
        fade.play();
        // One start frame and four of 0.25 s reach the end of the 1 s fade. From 1 to -1 the end
        // value would be -1, but 0 is written.
        env.Driver.Step(5);
        Assert.Equal(final, shared.GetColor("_TintColor").A, 4);
        // Only the alpha is faded; the rest of the tint stays.
        Assert.Equal(1f, shared.GetColor("_TintColor").R);
    }

    [Fact]
    public void AFallOffToZeroThatStaysKeepsWritingZeroToTheRenderersOwnCopies()
    {
        using var env = new EffectsEnv(delta: 0.25f);
        var (go, shared, renderer) = Drawn();
        // A value the fade does not reach by itself, so a write to the shared material would be
        // noticed.
        shared.SetFloat("_Falloff", 0.7f);
        var fall = go.AddComponent<EfxAlpahFallOff>();
        (fall.alphaStart, fall.IsDisableWhileDone, fall.speedFallOff, fall.duration, fall.DisableOnFinish) = (0.5f, false, 1f, 100f, false);
        fall.play();
        // From 0.5 at 1 per second, two frames of 0.25 s reach zero. The remaining frames check
        // that alpha stays there and does not turn negative.
        env.Driver.Step(6);
        Assert.Equal(0f, fall.alpha);
        // Material is the renderer's own copy: it holds the zero while the shared one keeps 0.7.
        Assert.Equal(0f, renderer.Material!.GetFloat("_Falloff"));
        Assert.Equal(0.7f, shared.GetFloat("_Falloff"));
        Assert.True(go.ActiveSelf);
    }
}
