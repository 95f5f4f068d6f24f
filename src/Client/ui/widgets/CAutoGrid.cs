// Keeps the toolkit grid on its object laid out: whenever the number of children, or of active
// children, differs from the frame before, the grid lays its children out again. A change of the
// child count refreshes the active count too, so a child added and another one switched off
// later are both seen.
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CAutoGrid : Behaviour
{
    public UIGrid? mGrid;
    public int mLastChildCnt;
    public int mLastActiveCnt;

    protected override void Start()
    {
        mGrid = GameObject.GetComponent<UIGrid>();
        if (mGrid is null) Client.Core.Logging.DB.LogError("CAutoGrid: no grid on " + GameObject.Name);
    }

    protected override void Update()
    {
        if (mGrid is null || !mGrid) return;
        var t = Transform;
        int count = t.ChildCount;
        if (count != mLastChildCnt)
        {
            mLastChildCnt = count;
            mLastActiveCnt = ActiveChildren(t);
            mGrid.Reposition();
            return;
        }
        int active = ActiveChildren(t);
        if (active == mLastActiveCnt) return;
        mLastActiveCnt = active;
        mGrid.Reposition();
    }

    static int ActiveChildren(Transform t)
    {
        int active = 0;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.ActiveSelf) active++;
        return active;
    }
}
