/*
 * Checks that an Animator puts a channel back to its starting value once the playing state no
 * longer drives it. The one test builds a small tree, lets a 0.1 s FrameDriver step apply the
 * first state, then switches state and steps again before reading the pose. Dispose resets the
 * shared engine world.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

[Collection("Engine")]
public class AnimatorDefaultsTests : IDisposable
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
        // Both curves hold one value from start to end, so the expected angles don't depend on how
        // far a step moves the clip.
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
}
