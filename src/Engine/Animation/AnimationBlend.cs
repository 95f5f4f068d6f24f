// The blend maths of cross-fades: each state's weight moves linearly toward its target at a rate
// of 1 per fade length, so a fade from one full state to another keeps the sum at 1 throughout;
// weights are normalised over the states that contribute when poses are mixed.
using System.Numerics;

namespace Engine;

public static class AnimationBlend
{
    /// <summary>One step of a fade: <paramref name="weight"/> moved toward <paramref name="target"/> by dt / fadeLength.</summary>
    public static float FadeStep(float weight, float target, float fadeLength, float deltaTime)
    {
        if (fadeLength <= 0f) return target;
        float step = deltaTime / fadeLength;
        float next = weight < target ? MathF.Min(target, weight + step) : MathF.Max(target, weight - step);
        // Snap the last float crumbs so a fade of N equal steps ends exactly on its target.
        return MathF.Abs(next - target) < 1e-5f ? target : next;
    }

    /// <summary>Scales weights so they add up to 1; all zero stays all zero. Returns the sum before.</summary>
    public static float Normalize(Span<float> weights)
    {
        float sum = 0f;
        foreach (float w in weights) sum += MathF.Max(0f, w);
        if (sum <= 0f) return 0f;
        for (int i = 0; i < weights.Length; i++) weights[i] = MathF.Max(0f, weights[i]) / sum;
        return sum;
    }

    /// <summary>Accumulates a weighted rotation, keeping every addend in the same hemisphere as the first.</summary>
    public static Quaternion AddRotation(Quaternion sum, Quaternion q, float weight, bool first)
    {
        if (!first && Quaternion.Dot(sum, q) < 0f) q = -q;
        return sum + q * weight;
    }

    public static Quaternion FinishRotation(Quaternion sum)
    {
        float len = sum.Length();
        return len > 1e-8f ? Quaternion.Normalize(sum) : Quaternion.Identity;
    }
}
