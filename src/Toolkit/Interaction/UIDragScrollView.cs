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

    Transform? mTrans;
    UIScrollView? mScroll;
    bool mAutoFind;
    bool mStarted;
    bool mPressed;

    protected override void OnEnable()
    {
        mTrans = Transform;
        if (mStarted && (mAutoFind || mScroll is null || !mScroll)) FindScrollView();
    }

    protected override void Start()
    {
        mStarted = true;
        FindScrollView();
    }

    void FindScrollView()
    {
        var sv = mTrans is not null ? mTrans.GetComponentInParent<UIScrollView>() : null;
        if (scrollView is null || !scrollView || (mAutoFind && !ReferenceEquals(sv, scrollView)))
        {
            scrollView = sv;
            mAutoFind = true;
        }
        else if (ReferenceEquals(scrollView, sv)) mAutoFind = true;
        mScroll = scrollView;
    }

    protected override void OnDisable()
    {
        if (mPressed && mWrapDic.Count == 0 && mScroll is not null && mScroll) mScroll.Press(false);
        mPressed = false;
        mScroll = null;
    }

    protected virtual void OnPress(bool pressed)
    {
        mPressed = pressed;
        // Re-parented items look for their scroll view again.
        if (mAutoFind && !ReferenceEquals(mScroll, scrollView))
        {
            mScroll = scrollView;
            mAutoFind = false;
        }
        if (scrollView is not null && scrollView && IsActiveAndEnabled && GameObject.ActiveInHierarchy)
        {
            scrollView.Press(pressed);
            if (!pressed && mAutoFind)
            {
                scrollView = mTrans?.GetComponentInParent<UIScrollView>();
                mScroll = scrollView;
            }
        }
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
