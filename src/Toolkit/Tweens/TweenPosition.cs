// Tweens the local (or world) position of its object.
using System.Numerics;
using Engine;

namespace Toolkit;

public class TweenPosition : UITweener<Vector3>
{
    /// <summary>Tween the world position instead of the local one.</summary>
    public bool worldSpace;

    Transform? mTrans;

    public TweenPosition() : base(Vector3.Zero) { }

    public Transform cachedTransform => mTrans ??= Transform;

    public override Vector3 value
    {
        get => worldSpace ? cachedTransform.Position : cachedTransform.LocalPosition;
        set
        {
            if (worldSpace) cachedTransform.Position = value;
            else cachedTransform.LocalPosition = value;
        }
    }

    protected override Vector3 Lerp(Vector3 a, Vector3 b, float factor) => a * (1f - factor) + b * factor;

    /// <summary>Starts a position tween from the current position to `pos`.</summary>
    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos) => Begin(go, duration, pos, false);

    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos, bool worldSpace)
    {
        var comp = Begin<TweenPosition>(go, duration);
        comp.worldSpace = worldSpace; // before reading the start: it picks the space
        comp.BeginBetween(comp.value, pos, duration);
        return comp;
    }
}
