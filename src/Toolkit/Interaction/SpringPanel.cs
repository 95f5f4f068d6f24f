// Springs a scroll view's panel to a local position, moving the clip offset the other way so the
// clip area stays put while the content moves. Disables itself on arrival and calls onFinished.
using System.Numerics;
using Engine;

namespace Toolkit;

public class SpringPanel : Behaviour
{
    public delegate void OnFinished();

    /// <summary>The spring whose onFinished runs right now.</summary>
    public static SpringPanel? current;

    public Vector3 target = Vector3.Zero;
    public float strength = 10f;
    public OnFinished? onFinished;

    UIPanel? mPanel;
    UIScrollView? mDrag;

    protected override void Start()
    {
        mPanel = GetComponent<UIPanel>();
        mDrag = GetComponent<UIScrollView>();
    }

    protected override void Update() => AdvanceTowardsPosition();

    protected virtual void AdvanceTowardsPosition()
    {
        mPanel ??= GetComponent<UIPanel>();
        mDrag ??= GetComponent<UIScrollView>();
        float delta = Time.UnscaledDeltaTime;
        var t = Transform;
        var before = t.LocalPosition;
        var after = UIMath.SpringLerp(before, target, strength, delta);
        bool arrived = false;
        if ((after - target).LengthSquared() < 0.01f)
        {
            after = target;
            Enabled = false;
            arrived = true;
        }
        t.LocalPosition = after;
        var offset = after - before;
        if (mPanel is not null && mPanel)
        {
            var cr = mPanel.ClipOffset;
            cr.X -= offset.X;
            cr.Y -= offset.Y;
            mPanel.ClipOffset = cr;
        }
        if (mDrag is not null && mDrag) mDrag.UpdateScrollbars(false);
        if (arrived && onFinished is not null)
        {
            var before2 = current;
            current = this;
            try { onFinished(); }
            finally { current = before2; }
        }
    }

    /// <summary>Starts (or retargets) the spring of the panel's object.</summary>
    public static SpringPanel Begin(GameObject go, Vector3 pos, float strength)
    {
        var sp = go.GetComponent<SpringPanel>() ?? go.AddComponent<SpringPanel>();
        sp.target = pos;
        sp.strength = strength;
        sp.onFinished = null;
        sp.Enabled = true;
        return sp;
    }

    public static void Stop(GameObject go)
    {
        var sp = go.GetComponent<SpringPanel>();
        if (sp is not null && sp.Enabled) sp.Enabled = false;
    }
}
