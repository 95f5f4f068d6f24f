// Tab toggles bound to equal sections of a horizontal scroll bar. With n tabs (the active
// siblings with an enabled toggle, in sibling order) tab i owns the bar values from i/n
// (exclusive but for the first tab) to (i+1)/n, and clicking it glides the bar to i/(n-1) with
// the toolkit's spring of strength 15. While no tab glides, the bar's value switches the tabs.
using Engine;
using Toolkit;
using Client.Core.Logging;

namespace Client.UI;

[ComponentType]
public class CToggleScrollNew : Behaviour
{
    const float SpringStrength = 15f;

    public UIScrollView? scrollView;
    public int index;
    public float ratMin;
    public float ratMax;
    public float targetPro;
    public bool isActive;
    public bool mIsClick;
    public UIToggle? mToggle;
    public List<CToggleScrollNew> mToggleScrollList = new();
    public bool mIsInited;
    bool mReady;

    protected override void Start()
    {
        mToggle = GameObject.GetComponent<UIToggle>();
        if (mToggle is null)
        {
            DB.LogError("CToggleScrollNew: no toggle on " + GameObject.Name);
            return;
        }
        if (scrollView is null || !scrollView)
        {
            DB.LogError("CToggleScrollNew: no scroll view for " + GameObject.Name);
            return;
        }
        mToggleScrollList.Clear();
        var parent = Transform.Parent;
        if (parent is null) mToggleScrollList.Add(this);
        else
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var sibling = parent.GetChild(i).GameObject;
                var toggle = sibling.GetComponent<UIToggle>();
                if (toggle is null || !toggle.Enabled || !sibling.ActiveSelf) continue;
                var tab = sibling.GetComponent<CToggleScrollNew>();
                if (tab is not null) mToggleScrollList.Add(tab);
            }
        int n = mToggleScrollList.Count;
        index = Math.Max(mToggleScrollList.IndexOf(this), 0);
        n = Math.Max(n, 1);
        ratMin = (float)index / n;
        ratMax = (float)(index + 1) / n;
        // a single tab shows the whole bar and never glides
        targetPro = n > 1 ? (float)index / (n - 1) : 0f;
        mReady = true;
    }

    protected virtual void OnClick()
    {
        if (!mReady || mToggleScrollList.Count <= 1 || !mToggle!.value || mIsClick) return;
        foreach (var tab in mToggleScrollList)
            if (!ReferenceEquals(tab, this) && tab.mIsClick) return;
        mIsClick = true;
    }

    protected override void Update()
    {
        if (!mReady || scrollView is null || !scrollView) return;
        if (!mIsInited)
        {
            mIsInited = true;
            scrollView.ResetPosition();
        }
        var bar = scrollView.horizontalScrollBar;
        if (bar is null || !bar) return;
        float v = bar.value;
        if (mIsClick)
        {
            if (MathF.Abs(v - targetPro) < 0.001f)
            {
                v = targetPro;
                mIsClick = false;
            }
            else v = UIMath.SpringLerp(v, targetPro, SpringStrength, Time.DeltaTime);
            bar.Set(v, true);
        }
        else
        {
            bool inRange = (index == 0 ? ratMin <= v : ratMin < v) && v <= ratMax;
            if (mToggle!.value != inRange) mToggle.value = inRange;
        }
        isActive = mToggle!.value;
    }
}
