// A colour gradient: keys (time 0..1, colour), linearly blended.
namespace Engine;

/// <summary>A colour gradient: keys (time 0..1, colour), linearly blended.</summary>
public sealed class Gradient
{
    (float Time, Color Color)[] _keys = [(0f, Color.White), (1f, Color.White)];

    public Gradient() { }
    public Gradient(Color start, Color end) { _keys = [(0f, start), (1f, end)]; }

    public void SetKeys(params (float Time, Color Color)[] keys)
    {
        // Keeps at least one key at all times, which Evaluate relies on when it reads the first
        // and last.
        if (keys == null || keys.Length == 0) { _keys = [(0f, Color.White)]; return; }
        // Sorts a copy, so the caller's array keeps its order and later edits to it do not reach
        // the gradient.
        var k = ((float, Color)[])keys.Clone();
        Array.Sort(k, (a, b) => a.Item1.CompareTo(b.Item1));
        _keys = k;
    }

    internal (float Time, Color Color)[] KeysCopy() => ((float Time, Color Color)[])_keys.Clone();

    /// <summary>
    /// Holds the end colours outside the key range. Between keys at 0.2 and 0.6, t = 0.3 blends by
    /// 0.1 / 0.4 = 0.25.
    /// </summary>
    public Color Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                return Color.LerpUnclamped(k[i - 1].Color, k[i].Color, span > 0f ? (t - k[i - 1].Time) / span : 1f);
            }
        }
        return k[^1].Color;
    }
}
