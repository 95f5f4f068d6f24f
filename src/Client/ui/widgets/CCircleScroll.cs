// A dial that turns with a vertical scroll view: one full turn about its z axis per viewHeight
// of scrolling (the scroll node's local y, remainder viewHeight, keeping the sign of y).
using System.Numerics;
using Engine;
using Toolkit;
using Client.Core.Logging;

namespace Client.UI;

[ComponentType]
public class CCircleScroll : Behaviour
{
    public UIScrollView? mScrollView;
    public float viewHeight = 1200f;
    public Transform? ct;
    public Transform? st;
    public Vector3 q;

    protected override void Start()
    {
        if (mScrollView is null || !mScrollView)
        {
            DB.LogError("CCircleScroll: no scroll view on " + GameObject.Name);
            return;
        }
        ct = Transform;
        st = mScrollView.Transform;
        if (viewHeight == 0f) DB.LogError("CCircleScroll: the view height of " + GameObject.Name + " is 0; the dial stays still");
    }

    protected override void Update()
    {
        if (ct is null || st is null || !st || viewHeight == 0f) return;
        float y = st.LocalPosition.Y;
        q = new Vector3(0f, 0f, y % viewHeight / viewHeight * 360f);
        ct.Rotation = MathUtil.Euler(q);
    }
}
