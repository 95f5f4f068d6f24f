// Moves its object from one transform's place (position, rotation, scale) to another's, in world
// space. Without `from` it starts where the object stood when the tween first ran.
using System.Numerics;
using Engine;

namespace Toolkit;

public class TweenTransform : UITweener
{
    public Transform? from;
    public Transform? to;

    /// <summary>Make the object a child of `to` when the tween ends.</summary>
    public bool parentWhenFinished;

    Transform? mTrans;
    Vector3 mPos, mScale;
    Quaternion mRot;
    bool mHaveStart;

    public Transform cachedTransform => mTrans ??= Transform;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (to is null) return;
        var t = cachedTransform;
        if (from is null)
        {
            if (!mHaveStart)
            {
                mHaveStart = true;
                mPos = t.Position;
                mRot = t.Rotation;
                mScale = t.LocalScale;
            }
            t.Position = mPos * (1f - factor) + to.Position * factor;
            t.LocalScale = mScale * (1f - factor) + to.LocalScale * factor;
            t.Rotation = Quaternion.Slerp(mRot, to.Rotation, factor);
        }
        else
        {
            t.Position = from.Position * (1f - factor) + to.Position * factor;
            t.LocalScale = from.LocalScale * (1f - factor) + to.LocalScale * factor;
            t.Rotation = Quaternion.Slerp(from.Rotation, to.Rotation, factor);
        }
        if (parentWhenFinished && isFinished) t.SetParent(to, true);
    }

    public static TweenTransform Begin(GameObject go, float duration, Transform to) => Begin(go, duration, null, to);

    public static TweenTransform Begin(GameObject go, float duration, Transform? from, Transform to)
    {
        var comp = Begin<TweenTransform>(go, duration);
        comp.from = from;
        comp.to = to;
        comp.mHaveStart = false;
        comp.FinishIfInstant(duration);
        return comp;
    }
}
