// Put on an item inside a scroll view (beside its collider or hit-taking widget): presses,
// drags and wheel turns on the item move the scroll view. Lists that wrap their items register
// here, and while any is registered, disabling the item does not release the scroll view's press
// (the list disables items while they are being dragged).
using System.Numerics;
using Engine;

namespace Toolkit;

public class UIDragScrollView : Behaviour
{
    /// <summary>The scroll view to move; found above the item when not set.</summary>
    public UIScrollView? scrollView;

    /// <summary>Wrapping lists registered with this item, by their instance id.</summary>
    public Dictionary<int, Behaviour> mWrapDic = [];

    UIScrollView? mScroll;     // the one a press went to
    bool mAutoFind;            // scrollView was found above, not assigned
    bool mPressed;

    protected override void OnEnable()
    {
        if (mAutoFind || scrollView is null || !scrollView) FindScrollView();
    }

    protected override void Start() => FindScrollView();

    void FindScrollView()
    {
        if (scrollView is not null && scrollView && !mAutoFind) return;
        scrollView = GetComponentInParent<UIScrollView>();
        mAutoFind = true;
    }

    protected override void OnDisable()
    {
        // Let go of the scroll view, unless a wrapping list disabled the item on purpose.
        if (mPressed && mWrapDic.Count == 0 && mScroll is not null && mScroll) mScroll.Press(false);
        mPressed = false;
        mScroll = null;
    }

    protected virtual void OnPress(bool pressed)
    {
        mPressed = pressed;
        if (mAutoFind) FindScrollView(); // the item may have moved to another list
        var sv = scrollView;
        if (sv is null || !sv || !IsActiveAndEnabled) return;
        mScroll = pressed ? sv : null;
        sv.Press(pressed);
    }

    protected virtual void OnDrag(Vector2 delta)
    {
        if (scrollView is not null && scrollView && IsActiveAndEnabled) scrollView.Drag();
    }

    protected virtual void OnScroll(float delta)
    {
        if (scrollView is not null && scrollView && IsActiveAndEnabled) scrollView.Scroll(delta);
    }

    /// <summary>Registers a wrapping list; false for null or one already registered.</summary>
    public bool RegisterWrapContent(Behaviour? wrap)
    {
        if (wrap is null) return false;
        return mWrapDic.TryAdd(wrap.InstanceId, wrap);
    }

    /// <summary>Removes a wrapping list; false for null or one not registered.</summary>
    public bool UnRegisterWrapContent(Behaviour? wrap)
    {
        if (wrap is null) return false;
        return mWrapDic.Remove(wrap.InstanceId);
    }
}
