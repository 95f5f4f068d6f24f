// Tweens the local scale of its object.
using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// Blends the object's LocalScale, read and written through a cached transform, with one as both
/// ends until a range is set.
/// </summary>
public class TweenScale : UITweener<Vector3>
{
    Transform? mTrans;

    public TweenScale() : base(Vector3.One) { }

    public Transform cachedTransform => mTrans ??= Transform;

    public override Vector3 value
    {
        get => cachedTransform.LocalScale;
        set => cachedTransform.LocalScale = value;
    }

    /// <summary>
    /// Not clamped, so a curve can overshoot: from 1 to 2, factor 1.2 gives 2.2.
    /// </summary>
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float factor) => a * (1f - factor) + b * factor;

    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        var comp = Begin<TweenScale>(go, duration);
        comp.BeginBetween(comp.value, scale, duration);
        return comp;
    }
}
