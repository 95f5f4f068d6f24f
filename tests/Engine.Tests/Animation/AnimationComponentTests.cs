/*
 * Checks legacy Animation playback, Animator state changes and direct clip sampling by reading
 * bone positions after known amounts of time. Most tests build the same small rig, attach a player
 * and advance the shared driver in steps of 0.1 seconds, so each expected weight follows from a
 * step count. Sampling needs no driver, as it poses the object at once. The engine world is
 * global, so it is reset after each test.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

[Collection("Engine")]
public class AnimationComponentTests : IDisposable
{
    readonly FrameDriver _driver = new(0.1f);

    public void Dispose() => EngineWorld.Reset();

    /// <summary>
    /// Clip events find these methods by name, although they are private. OnHit receives the
    /// event's string, while OnStep receives the event itself and so can report its time.
    /// </summary>
    sealed class Receiver : Behaviour
    {
        public readonly List<string> Hits = [];
        void OnHit(string text) => Hits.Add(text);
        void OnStep(AnimationEvent e) => Hits.Add("step@" + e.time);
    }

    static AnimationClip Clip(string name, float to, WrapMode mode = WrapMode.Loop)
    {
        var c = new AnimationClip(name) { WrapMode = mode };
        // Both keys hold the same value, so the arm's x does not depend on playback time and shows
        // the blend weight directly.
        c.SetCurve("Bip/Arm", "localPosition.x", AnimationCurve.Linear(0, to, 1, to));
        return c;
    }

    /// <summary>
    /// The object names form the path "Bip/Arm" used by the curves; renaming either one would leave
    /// the arm unmoved.
    /// </summary>
    static (GameObject Root, Transform Arm) Rig()
    {
        var root = new GameObject("unit");
        var bip = new GameObject("Bip");
        bip.Transform.SetParent(root.Transform, false);
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(bip.Transform, false);
        return (root, arm.Transform);
    }

    [Fact]
    public void CrossFadeWeightsOverFramesAndPoseOnTheBones()
    {
        var (root, arm) = Rig();
        var anim = root.AddComponent<Engine.Animation>();
        anim.AddClip(Clip("idle", 0f), "idle");
        anim.AddClip(Clip("run", 4f), "run");
        Assert.True(anim.Play("idle"));
        _driver.Step();
        Assert.Equal(0f, arm.LocalPosition.X, 4);

        // A fade of 0.4 seconds gains 0.25 of weight per step. Idle holds x at 0, so x is 4 times
        // run's weight: 1, 2, 3, then 4. The fifth step shows that the weight stays at 1.
        anim.CrossFade("run", 0.4f);
        var weights = new List<(float Idle, float Run, float X)>();
        for (int i = 0; i < 5; i++)
        {
            _driver.Step();
            weights.Add((anim["idle"]!.Weight, anim["run"]!.Weight, arm.LocalPosition.X));
        }
        float[] runExpected = [0.25f, 0.5f, 0.75f, 1f, 1f];
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(runExpected[i], weights[i].Run, 3);
            Assert.Equal(4f * runExpected[i], weights[i].X, 3);
        }
        Assert.Equal(0.75f, weights[0].Idle, 3);
        Assert.False(anim.IsPlaying("idle"));
        Assert.True(anim.IsPlaying("run"));
        Assert.True(anim.IsPlaying());
        anim.Stop();
        Assert.False(anim.IsPlaying());
    }

    [Fact]
    public void ClipEventIsDeliveredOnceToTheObject()
    {
        var (root, _) = Rig();
        var receiver = root.AddComponent<Receiver>();
        var clip = Clip("swing", 1f, WrapMode.Once);
        clip.Length = 1f;
        clip.AddEvent(new AnimationEvent(0.45f, "OnHit", "hit"));
        clip.AddEvent(new AnimationEvent(0.8f, "OnStep"));
        var anim = root.AddComponent<Engine.Animation>();
        anim.Clip = clip;
        anim.AddClip(clip, "swing");
        anim.Play();
        // Four steps reach 0.4 seconds, just short of the event at 0.45; the fifth passes it.
        _driver.Step(4);
        Assert.Empty(receiver.Hits);
        _driver.Step();
        Assert.Equal(["hit"], receiver.Hits);
        // Runs well past the one-second end, so a repeated "hit" or a clip that failed to stop
        // would show.
        _driver.Step(10);
        Assert.Equal(["hit", "step@0.8"], receiver.Hits);
        Assert.False(anim.IsPlaying());
    }

    [Fact]
    public void AnimatorStateInfoOverACrossFade()
    {
        var (root, arm) = Rig();
        var ctrl = new AnimatorController { Name = "ctrl", DefaultState = "idle" };
        ctrl.AddState("idle", Clip("idle", 0f));
        ctrl.AddState("attack", Clip("attack", 2f, WrapMode.Once));
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = ctrl;
        _driver.Step(5); // half a second of idle
        var idle = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(idle.IsName("idle") && idle.IsName("Base Layer.idle"));
        Assert.Equal(0.5f, idle.NormalizedTime, 3);
        Assert.False(animator.IsInTransition(0));

        animator.CrossFade("attack", 0.5f); // half of idle's one-second length
        // After 0.2 of the 0.5 seconds the blend is at 0.4, so x is 0.4 times attack's 2. Attack's
        // own time is 0.2 of its one-second length.
        _driver.Step(2);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        var next = animator.GetNextAnimatorStateInfo(0);
        Assert.True(next.IsName("attack"));
        Assert.Equal(0.2f, next.NormalizedTime, 3);
        Assert.Equal(2f * 0.4f, arm.LocalPosition.X, 3);

        _driver.Step(3);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("attack"));
        Assert.Equal(default, animator.GetNextAnimatorStateInfo(0));
        Assert.Equal(2f, arm.LocalPosition.X, 3);

        // Disabled, so that only the manual Update moves time: 0.25 seconds at speed 2 gives 0.5
        // of idle's length.
        animator.Enabled = false;
        animator.Speed = 2f;
        animator.Play("idle", 0, 0f);
        animator.Update(0.25f);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(0f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void SampleAnimationPosesAnObjectAtATime()
    {
        var (root, arm) = Rig();
        var clip = new AnimationClip("lift");
        clip.SetCurve("Bip/Arm", "localPosition.y", AnimationCurve.Linear(0, 0, 2, 4));
        clip.SetCurve("", "localEulerAngles.y", AnimationCurve.Linear(0, 0, 2, 90));
        clip.SampleAnimation(root, 1f);
        Assert.Equal(2f, arm.LocalPosition.Y, 3);
        Assert.Equal(45f, root.Transform.LocalEulerAngles.Y, 2);
        // Time 5 lies beyond the last key at 2, so the final value 4 is held.
        clip.SampleAnimation(root, 5f);
        Assert.Equal(4f, arm.LocalPosition.Y, 3);
    }
}
