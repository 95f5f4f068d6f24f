// Tweens a position in a straight line with a height offset from a curve on top (a drop or a
// hop): the value at factor f is lerp(from, to, f) raised by curve(f). The default curve rises
// to 2 at 0.3 and comes back to 0 at 1. An anchored rect is moved by the difference instead.
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class TweenDrop : UITweener<Vector3>
{
    public AnimationCurve curve = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.3f, 2f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));
    public bool worldSpace;
    Transform? mTrans;
    UIRect? mRect;
    public Vector3 tmp;

    public TweenDrop() : base(Vector3.Zero) { }

    protected override void Awake()
    {
        mRect = GameObject.GetComponent<UIRect>();
        base.Awake();
    }

    public Transform cachedTransform => mTrans ??= Transform;

    public override Vector3 value
    {
        get => worldSpace ? cachedTransform.Position : cachedTransform.LocalPosition;
        set
        {
            var t = cachedTransform;
            if (mRect is null || !mRect || !mRect.isAnchored || worldSpace)
            {
                if (worldSpace) t.Position = value;
                else t.LocalPosition = value;
                return;
            }
            var d = value - t.LocalPosition;
            int dx = (int)d.X, dy = (int)d.Y;
            mRect.leftAnchor.absolute += dx;
            mRect.rightAnchor.absolute += dx;
            mRect.bottomAnchor.absolute += dy;
            mRect.topAnchor.absolute += dy;
            t.LocalPosition += new Vector3(dx, dy, 0f);
        }
    }

    protected override Vector3 Lerp(Vector3 a, Vector3 b, float factor) => a * (1f - factor) + b * factor;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        var p = Lerp(from, to, factor);
        tmp = new Vector3(p.X, p.Y + curve.Evaluate(factor), p.Z);
        value = tmp;
    }

    /// <summary>Makes the height curve pass through (0, 0), (pX, pY) and (1, 0), flat at each key.</summary>
    public void SetHeightCurve(float pX, float pY) =>
        curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(pX, pY, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));

    public static TweenDrop Begin(GameObject go, float duration, Vector3 pos) => Begin(go, duration, pos, false);

    public static TweenDrop Begin(GameObject go, float duration, Vector3 pos, bool worldSpace)
    {
        var comp = Begin<TweenDrop>(go, duration);
        comp.worldSpace = worldSpace;
        comp.BeginBetween(comp.value, pos, duration);
        return comp;
    }
}
