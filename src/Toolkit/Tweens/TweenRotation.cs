// Tweens the local rotation of its object between two sets of Euler angles (degrees), angle by
// angle, or along the shortest arc when quaternionLerp is set.
using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// Holds its range as Euler angles and turns them into a quaternion on each step, after the base
/// class has eased the factor.
/// </summary>
public class TweenRotation : UITweener
{
    public Vector3 from;
    public Vector3 to;
    /// <summary>
    /// Begin does not reset this, so a reused component keeps its last setting.
    /// </summary>
    public bool quaternionLerp;

    Transform? mTrans;

    public Transform cachedTransform => mTrans ??= Transform;

    public virtual Quaternion value
    {
        get => cachedTransform.LocalRotation;
        set => cachedTransform.LocalRotation = value;
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // From Y 350 to Y 10 at factor 0.5, the angle-by-angle blend gives 180, the long way
        // round, while Slerp gives 0, halfway along the 20 degree arc.
        value = quaternionLerp
            ? Quaternion.Slerp(MathUtil.Euler(from), MathUtil.Euler(to), factor)
            : MathUtil.Euler(new Vector3(
                MathUtil.LerpUnclamped(from.X, to.X, factor),
                MathUtil.LerpUnclamped(from.Y, to.Y, factor),
                MathUtil.LerpUnclamped(from.Z, to.Z, factor)));
    }

    public static TweenRotation Begin(GameObject go, float duration, Quaternion rot)
    {
        var comp = Begin<TweenRotation>(go, duration);
        comp.from = MathUtil.ToEuler(comp.value);
        comp.to = MathUtil.ToEuler(rot);
        comp.FinishIfInstant(duration);
        return comp;
    }

    public override void SetStartToCurrentValue() => from = MathUtil.ToEuler(value);
    public override void SetEndToCurrentValue() => to = MathUtil.ToEuler(value);
    public void SetCurrentValueToStart() => value = MathUtil.Euler(from);
    public void SetCurrentValueToEnd() => value = MathUtil.Euler(to);
}
