/*
 * Drives an Animator through its states frame by frame and reads back either the bone pose or the
 * current state's name. One test checks that a channel left behind by a state change returns to
 * its default; the other runs float, trigger and exit-time transitions on a controller that has
 * first gone through the serializer. Time moves only when the FrameDriver steps, 0.1 s each, so
 * step counts decide where a transition stands. Dispose resets the engine world that the tests
 * fill.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

[Collection("Engine")]
public class AnimatorStateMachineTests : IDisposable
{
    readonly FrameDriver _driver = new(0.1f);

    public void Dispose() => EngineWorld.Reset();

    [Fact]
    public void A_channel_that_only_another_state_animates_returns_to_its_default()
    {
        var root = new GameObject("unit");
        var leg = new GameObject("leg").Transform;
        leg.SetParent(root.Transform, false);
        leg.LocalPosition = new Vector3(0, 1, 0);
        var arm = new GameObject("arm").Transform;
        arm.SetParent(root.Transform, false);
        var run = new AnimationClip("run") { WrapMode = WrapMode.Loop, Length = 1 };
        run.SetCurve("leg", "localEulerAngles.x", AnimationCurve.Linear(0, 30, 1, 30));
        var idle = new AnimationClip("idle") { WrapMode = WrapMode.Loop, Length = 1 };
        idle.SetCurve("arm", "localEulerAngles.z", AnimationCurve.Linear(0, 10, 1, 10));
        var ctrl = new AnimatorController { DefaultState = "run" };
        ctrl.AddState("run", run);
        ctrl.AddState("idle", idle);
        var an = root.AddComponent<Animator>();
        an.RuntimeAnimatorController = ctrl;
        _driver.Step();
        Assert.Equal(30f, leg.LocalEulerAngles.X, 2);
        an.Play("idle");
        _driver.Step();
        Assert.Equal(0f, MathUtil.ToEuler(leg.LocalRotation).X, 2); // straight again
        Assert.Equal(new Vector3(0, 1, 0), leg.LocalPosition);        // its position was never animated
        Assert.Equal(10f, arm.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Parameters_drive_transitions_a_trigger_is_used_up_and_an_exit_time_waits_for_its_share()
    {
        var root = new GameObject("unit");
        new GameObject("leg").Transform.SetParent(root.Transform, false);
        AnimationClip Clip(string name, WrapMode mode)
        {
            var c = new AnimationClip(name) { WrapMode = mode, Length = 1 };
            c.SetCurve("leg", "localEulerAngles.x", AnimationCurve.Linear(0, 0, 1, 10));
            return c;
        }
        var built = new AnimatorController { DefaultState = "idle" };
        var idle = built.AddState("idle", Clip("idle", WrapMode.Loop));
        var run = built.AddState("run", Clip("run", WrapMode.Loop));
        var attack = built.AddState("attack", Clip("attack", WrapMode.Once));
        // The two speed rules mirror each other at 0.5, and with speed not yet set the first frame
        // must stay in idle.
        idle.AddTransition("run", 0.2f).When("speed", AnimatorConditionMode.Greater, 0.5f);
        idle.AddTransition("attack", 0f).When("attack", AnimatorConditionMode.If);
        run.AddTransition("idle", 0.2f).When("speed", AnimatorConditionMode.Less, 0.5f);
        var back = attack.AddTransition("idle", 0f);
        // No condition is added here: the exit time alone sends attack back, once the clip has
        // played its full share of 1.
        back.HasExitTime = true;
        back.ExitTime = 1f;
        // The controller as a bundle stores it.
        var bytes = AnimatorControllerSerializer.Write(built);
        // The serialized controller finds its clips through this lookup by name, so the clip names
        // must be unique; ToDictionary throws on a duplicate.
        var clips = built.AnimationClips.ToDictionary(c => c.Name);
        var ctrl = AnimatorControllerSerializer.Read(bytes, n => clips.GetValueOrDefault(n));
        var an = root.AddComponent<Animator>();
        an.RuntimeAnimatorController = ctrl;
        string State() => an.GetCurrentAnimatorStateInfo(0).IsName("idle") ? "idle"
            : an.GetCurrentAnimatorStateInfo(0).IsName("run") ? "run" : an.GetCurrentAnimatorStateInfo(0).IsName("attack") ? "attack" : "?";

        _driver.Step();
        Assert.Equal("idle", State());
        an.SetFloat("speed", 1f);
        _driver.Step();
        Assert.True(an.IsInTransition(0)); // 0.2 of idle's second
        // The fade lasts 0.2 s, two steps of 0.1 s, so two more steps are enough to finish it and
        // leave run as the current state.
        _driver.Step(2);
        Assert.Equal("run", State());
        an.SetFloat("speed", 0f);
        _driver.Step(3);
        Assert.Equal("idle", State());

        an.SetTrigger("attack");
        _driver.Step();
        Assert.Equal("attack", State());
        Assert.False(an.GetBool("attack")); // used up
        _driver.Step(5);
        Assert.Equal("attack", State()); // half-way: the exit time is the whole clip
        // Eleven steps since the one that entered attack make 1.1 s, past the clip's 1 s, so the
        // exit transition has fired.
        _driver.Step(6);
        Assert.Equal("idle", State());
    }
}
