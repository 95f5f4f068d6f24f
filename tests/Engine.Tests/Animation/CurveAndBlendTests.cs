/*
 * Tests curve evaluation, clip blending, events and state playback directly on AnimationCurve,
 * AnimationPlayer and AnimatorPlayback, without a scene or FrameDriver. Time advances only through
 * explicit Update calls, so each expected weight or time can be worked out by hand. For the player
 * the order is Play or CrossFade, then Update to move time and fire events, then Sample to write
 * the blended pose into a target. The nested Target keeps those poses in a dictionary in place of
 * a real hierarchy.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public class CurveAndBlendTests
{
    [Theory]
    [InlineData(-1f, 1f)]    // before the first key: clamped
    [InlineData(0f, 1f)]
    [InlineData(1f, 3f)]     // at the middle key
    [InlineData(2f, 2f)]
    [InlineData(5f, 2f)]     // after the last key: clamped
    [InlineData(0.5f, 2.125f)] // Hermite: 0.5*1 + 0.125*m0 - 0.125*m1 + 0.5*3 with m0 = 2, m1 = 1 → 2.125
    public void CurveValuesAtBetweenAndOutsideKeys(float t, float expected)
    {
        var c = new AnimationCurve(new Keyframe(0, 1, 0, 2), new Keyframe(1, 3, 1, 0), new Keyframe(2, 2));
        Assert.Equal(expected, c.Evaluate(t), 5);
    }

    [Fact]
    public void FactoryCurvesAndStepTangents()
    {
        Assert.Equal(2.5f, AnimationCurve.Linear(0, 0, 2, 5).Evaluate(1), 5);
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
        Assert.Equal(4f, AnimationCurve.Constant(0, 1, 4).Evaluate(0.3f));
        // An infinite out tangent turns the segment into a step: it holds 1 until the next key
        // instead of easing toward 5.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, step.Evaluate(0.99f));
        var loop = AnimationCurve.Linear(0, 0, 1, 1);
        loop.PostWrapMode = WrapMode.Loop;
        Assert.Equal(0.25f, loop.Evaluate(1.25f), 5);
        // A key already sits at time 0, so the new one is refused and -1 comes back in place of an
        // index.
        Assert.Equal(-1, loop.AddKey(0, 9));
    }

    [Fact]
    public void CrossFadeWeightsRampLinearlyAndSumToOne()
    {
        var p = new AnimationPlayer();
        var a = p.AddClip(new AnimationClip("a") { Length = 1, WrapMode = WrapMode.Loop }, "a");
        var b = p.AddClip(new AnimationClip("b") { Length = 1, WrapMode = WrapMode.Loop }, "b");
        p.Play("a");
        p.CrossFade("b", 0.5f);
        // A 0.5 s fade moved by 0.1 s gains 0.2 of weight each update. At 1 the old clip is
        // switched off, so the sum is checked only before that.
        float[] expectedB = [0.2f, 0.4f, 0.6f, 0.8f, 1f];
        foreach (float wb in expectedB)
        {
            p.Update(0.1f);
            Assert.Equal(wb, b.Weight, 4);
            if (wb < 1f) Assert.Equal(1f, a.Weight + b.Weight, 4);
        }
        Assert.False(a.Enabled);
        Assert.False(p.IsPlaying("a"));
        Assert.True(p.IsPlaying("b"));

        Span<float> w = [0.5f, 1.5f, 0f];
        // Normalize returns the sum it found, 0.5 + 1.5 = 2, and divides the span in place: 0.5 /
        // 2 = 0.25.
        Assert.Equal(2f, AnimationBlend.Normalize(w));
        Assert.Equal([0.25f, 0.75f, 0f], w.ToArray());
    }

    sealed class Target : IAnimationTarget
    {
        public readonly Dictionary<string, (Vector3 p, Quaternion r, Vector3 s)> Poses = [];
        public bool TryGetLocal(string path, out Vector3 p, out Quaternion r, out Vector3 s)
        {
            // An unknown path returns false and leaves all three outputs at their defaults, so the
            // rotation is then all zero rather than identity.
            bool ok = Poses.TryGetValue(path, out var v);
            (p, r, s) = v;
            return ok;
        }
        /// <summary>
        /// The three flags are ignored and the whole pose is stored, so channels without a curve
        /// stay right only if the caller passes their old values.
        /// </summary>
        public void SetLocal(string path, Vector3 p, Quaternion r, Vector3 s, bool hp, bool hr, bool hs) => Poses[path] = (p, r, s);
    }

    [Fact]
    public void PlayerSamplesBlendsFiresEventsAndEndsOnceClips()
    {
        var up = new AnimationClip("up") { WrapMode = WrapMode.Once };
        up.SetCurve("bone", "localPosition.y", AnimationCurve.Linear(0, 0, 1, 2));
        up.AddEvent(new AnimationEvent(0f, "Start"));
        up.AddEvent(new AnimationEvent(0.5f, "Mid"));
        up.AddEvent(new AnimationEvent(1f, "End"));
        var side = new AnimationClip("side") { WrapMode = WrapMode.Loop };
        side.SetCurve("bone", "localPosition.x", AnimationCurve.Constant(0, 1, 4));
        side.SetCurve("bone", "localPosition.y", AnimationCurve.Constant(0, 1, 0));

        var target = new Target();
        target.Poses["bone"] = (new Vector3(0, 0, 7), Quaternion.Identity, Vector3.One);
        var p = new AnimationPlayer();
        var fired = new List<string>();
        p.EventFired += (_, e) => fired.Add(e.functionName);
        p.AddClip(up, "up");
        p.AddClip(side, "side");
        p.Play("up");
        p.Update(0.5f);
        p.Sample(target);
        // Half of the 0 to 2 ramp gives y = 1, and z keeps 7 because no curve drives it.
        Assert.Equal(new Vector3(0, 1, 7), target.Poses["bone"].p);
        Assert.Equal(["Start", "Mid"], fired);

        p.CrossFade("side", 1f);
        p.Update(0.25f); // up at 0.75 (y 1.5) weight 0.75; side x 4, y 0 weight 0.25
        p.Sample(target);
        var pos = target.Poses["bone"].p;
        Assert.Equal(1.125f, pos.Y, 4);
        Assert.Equal(0.75f * 0f + 0.25f * 4f, pos.X, 4);

        p.Play("up");
        // The clip stood at 0.75; rewinding makes Start and Mid fire a second time, and 1.2 s runs
        // past the end, which fires End, stops the clip and leaves y at its last value.
        p.Rewind("up");
        p.Update(1.2f);
        p.Sample(target);
        Assert.Equal(2f, target.Poses["bone"].p.Y, 4);
        Assert.False(p.IsPlaying("up"));
        Assert.Equal(["Start", "Mid", "Start", "Mid", "End"], fired);
    }

    [Fact]
    public void LoopingEventsFireOncePerPass()
    {
        var clip = new AnimationClip("loop") { WrapMode = WrapMode.Loop, Length = 1f };
        clip.AddEvent(new AnimationEvent(0.5f, "Hit"));
        var p = new AnimationPlayer();
        int hits = 0;
        p.EventFired += (_, _) => hits++;
        p.AddClip(clip, "loop");
        p.Play("loop");
        for (int i = 0; i < 26; i++) p.Update(0.1f); // 2.6 s: passes at 0.5, 1.5, 2.5
        Assert.Equal(3, hits);
        // Normalized time isn't wrapped by the loop: the whole part counts finished passes.
        Assert.Equal(2.6f, p["loop"]!.NormalizedTime, 3);
    }

    [Fact]
    public void AnimatorPlaysCrossFadesAndReportsStateInfo()
    {
        var idle = new AnimationClip("idle") { Length = 2f, WrapMode = WrapMode.Loop };
        var run = new AnimationClip("run") { Length = 1f, WrapMode = WrapMode.Loop };
        var ctrl = new AnimatorController { DefaultState = "idle" };
        ctrl.AddState("idle", idle);
        ctrl.AddState("run", run, speed: 2f);
        var a = new AnimatorPlayback { Controller = ctrl };
        Assert.True(a.CurrentStateInfo.IsName("idle"));
        Assert.True(a.CurrentStateInfo.IsName("Base Layer.idle"));
        a.Update(1f);
        Assert.Equal(0.5f, a.CurrentStateInfo.NormalizedTime, 4);

        Assert.True(a.CrossFade("run", 0.25f)); // 0.25 of idle's 2 s = 0.5 s
        a.Update(0.25f);
        Assert.True(a.IsInTransition);
        Assert.Equal(0.5f, a.TransitionWeight, 4);
        Assert.Equal(Animator.StringToHash("run"), a.NextStateInfo.ShortNameHash);
        Assert.Equal(0.5f, a.NextStateInfo.NormalizedTime, 4); // 0.25 s at speed 2 over 1 s
        a.Update(0.25f);
        Assert.False(a.IsInTransition);
        Assert.True(a.CurrentStateInfo.IsName("run"));
        Assert.Equal(0, a.NextStateInfo.FullPathHash);

        a.Speed = 0.5f;
        a.Update(1f);
        // Run stood at 1 after 0.5 s at state speed 2; another second at 2 * 0.5 adds 1.
        Assert.Equal(2f, a.CurrentStateInfo.NormalizedTime, 4);
        a.Play("idle", 0.25f);
        // Play's second argument is a normalized start time, and it shows at once without an
        // Update.
        Assert.Equal(0.25f, a.CurrentStateInfo.NormalizedTime, 4);
        Assert.Equal(2f, a.CurrentStateInfo.Length);
    }

    [Fact]
    public void EulerCurvesFollowTheEngineConvention()
    {
        var clip = new AnimationClip("turn");
        clip.SetCurve("", "localEulerAngles.y", AnimationCurve.Constant(0, 1, 90));
        Vector3 p = default, s = Vector3.One;
        Quaternion r = Quaternion.Identity;
        clip.TransformTracks[0].Sample(0.5f, ref p, ref r, ref s);
        // A quarter turn about y must carry +z onto +x; the opposite sign would give x = -1.
        var z = Vector3.Transform(Vector3.UnitZ, r);
        Assert.Equal(1f, z.X, 4);
        Assert.Equal(0f, z.Z, 4);
    }
}
