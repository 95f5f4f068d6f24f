// The unit's clips as keyframed bone rotations (Euler degrees about the bones' local axes).
using Engine;

namespace ContentBuilder.Generators;

/// <summary>
/// Builds four animation clips by giving Swing a bone, an axis and a few keys for each curve. Swing
/// converts the keys to seconds, has SmoothTangents set their slopes, and binds the curve to the
/// bone's path from Skeleton. Key times are fractions of the clip, but event times are in seconds,
/// so a change of length must be made in Length, in each Swing call and in the events.
/// </summary>
public static class Clips
{
    /// <summary>
    /// The path must match the object tree that Skeleton.BuildTemplate creates, as both take their
    /// names from the same bone table.
    /// </summary>
    static void Swing(AnimationClip clip, string bone, string axis, float length, params (float t, float deg)[] keys)
    {
        var curve = new AnimationCurve();
        foreach (var (t, deg) in keys) curve.AddKey(t * length, deg);
        SmoothTangents(curve);
        clip.SetCurve(Skeleton.PathOf(Skeleton.IndexOf(bone)), "localEulerAngles." + axis, curve);
    }

    // Catmull-Rom style tangents so the keys join smoothly.
    static void SmoothTangents(AnimationCurve c)
    {
        var k = c.Keys;
        for (int i = 0; i < k.Length; i++)
        {
            int a = Math.Max(0, i - 1), b = Math.Min(k.Length - 1, i + 1);
            // Inner keys take the slope between their two neighbours, end keys the slope to their
            // only one, and a lone key gets 0. Values 0, 3, 0 at 0, 1 and 2 seconds give slopes 3,
            // 0 and -3. The neighbours' times must differ, or the division has a zero divisor.
            float slope = b == a ? 0 : (k[b].value - k[a].value) / (k[b].time - k[a].time);
            k[i].inTangent = k[i].outTangent = slope;
        }
        c.Keys = k;
    }

    public static AnimationClip Idle()
    {
        var clip = new AnimationClip("idle") { WrapMode = WrapMode.Loop, Length = 2f };
        Swing(clip, "Bip001 Spine1", "x", 2, (0, 0), (0.5f, 3), (1, 0));
        // The arms point sideways in the bind pose, so about 75 degrees around Z, with opposite
        // signs per side, lowers them.
        Swing(clip, "Bip001 L UpperArm", "z", 2, (0, 75), (0.5f, 72), (1, 75));
        Swing(clip, "Bip001 R UpperArm", "z", 2, (0, -75), (0.5f, -72), (1, -75));
        return clip;
    }

    public static AnimationClip Run()
    {
        var clip = new AnimationClip("run") { WrapMode = WrapMode.Loop, Length = 0.8f };
        // Left and right are half a cycle apart, and each curve ends on its starting value so the
        // loop closes without a jump.
        Swing(clip, "Bip001 L Thigh", "x", 0.8f, (0, -35), (0.5f, 35), (1, -35));
        Swing(clip, "Bip001 R Thigh", "x", 0.8f, (0, 35), (0.5f, -35), (1, 35));
        Swing(clip, "Bip001 L Calf", "x", 0.8f, (0, 10), (0.25f, 60), (0.5f, 10), (0.75f, 20), (1, 10));
        Swing(clip, "Bip001 R Calf", "x", 0.8f, (0, 10), (0.25f, 20), (0.5f, 10), (0.75f, 60), (1, 10));
        Swing(clip, "Bip001 L UpperArm", "x", 0.8f, (0, 30), (0.5f, -30), (1, 30));
        Swing(clip, "Bip001 R UpperArm", "x", 0.8f, (0, -30), (0.5f, 30), (1, -30));
        clip.AddEvent(new AnimationEvent(0f, "OnFootStep", "left"));
        // 0.4 seconds is half the clip, when the right thigh reaches -35 degrees, just as the left
        // one does at 0.
        clip.AddEvent(new AnimationEvent(0.4f, "OnFootStep", "right"));
        return clip;
    }

    public static AnimationClip Attack()
    {
        var clip = new AnimationClip("attack") { WrapMode = WrapMode.Once, Length = 1f };
        Swing(clip, "Bip001 R UpperArm", "x", 1, (0, 0), (0.3f, -120), (0.5f, 40), (1, 0));
        Swing(clip, "Bip001 R Forearm", "x", 1, (0, 0), (0.3f, -40), (0.5f, 0), (1, 0));
        Swing(clip, "Bip001 Spine1", "y", 1, (0, 0), (0.3f, -25), (0.5f, 20), (1, 0));
        // The hit falls on the 0.5 keys, where the arm reaches 40 degrees after its wind-up to
        // -120.
        clip.AddEvent(new AnimationEvent(0.5f, "OnHit"));
        return clip;
    }

    public static AnimationClip Death()
    {
        // ClampForever holds the last pose, so these curves end away from zero. The pelvis carries
        // the spine and legs, so turning it to -85 tips the whole body.
        var clip = new AnimationClip("death") { WrapMode = WrapMode.ClampForever, Length = 1.2f };
        Swing(clip, "Bip001 Pelvis", "x", 1.2f, (0, 0), (0.6f, -40), (1, -85));
        Swing(clip, "Bip001 L Thigh", "x", 1.2f, (0, 0), (1, -20));
        Swing(clip, "Bip001 R Thigh", "x", 1.2f, (0, 0), (1, -10));
        Swing(clip, "Bip001 Head", "x", 1.2f, (0, 0), (0.7f, 20), (1, 10));
        return clip;
    }

    public static AnimationClip[] All() => [Idle(), Run(), Attack(), Death()];
}
