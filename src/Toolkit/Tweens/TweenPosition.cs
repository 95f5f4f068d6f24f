// Tweens the local (or world) position of its object.
using System.Numerics;
using Engine;

namespace Toolkit;

public class TweenPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;

    /// <summary>Tween the world position instead of the local one.</summary>
    public bool worldSpace;

    Transform? mTrans;

    public Transform cachedTransform => mTrans ??= Transform;

    public virtual Vector3 value
    {
        get => worldSpace ? cachedTransform.Position : cachedTransform.LocalPosition;
        set
        {
            if (worldSpace) cachedTransform.Position = value;
            else cachedTransform.LocalPosition = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    /// <summary>Starts a position tween from the current position to `pos`.</summary>
    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos) => Begin(go, duration, pos, false);

    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos, bool worldSpace)
    {
        var comp = Begin<TweenPosition>(go, duration);
        comp.worldSpace = worldSpace;
        comp.from = comp.value;
        comp.to = pos;
        if (duration <= 0f)
        {
            comp.Sample(1f, true);
            comp.Enabled = false;
        }
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;
}
