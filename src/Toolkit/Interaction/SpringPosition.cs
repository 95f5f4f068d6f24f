// Springs its object to a position (local or world). Stops within a thousandth of the starting
// distance (squared), snaps to the target, calls onFinished and disables itself.
using System.Numerics;
using Engine;

namespace Toolkit;

public class SpringPosition : Behaviour
{
    public delegate void OnFinished();

    /// <summary>The spring whose onFinished runs right now.</summary>
    public static SpringPosition? current;

    public Vector3 target = Vector3.Zero;
    public float strength = 10f;
    public bool worldSpace;
    public bool ignoreTimeScale;
    /// <summary>Refresh the scroll bars of the scroll view above while moving.</summary>
    public bool updateScrollView;
    public OnFinished? onFinished;

    float mThreshold;
    UIScrollView? mSv;

    protected override void Update()
    {
        if (updateScrollView && mSv is null) mSv = GetComponentInParent<UIScrollView>();
        float delta = ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var t = Transform;
        var pos = worldSpace ? t.Position : t.LocalPosition;
        if (mThreshold == 0f) mThreshold = (target - pos).LengthSquared() * 0.001f;
        pos = UIMath.SpringLerp(pos, target, strength, delta);
        bool arrived = mThreshold >= (target - pos).LengthSquared();
        if (arrived) pos = target;
        if (worldSpace) t.Position = pos;
        else t.LocalPosition = pos;
        if (mSv is not null && mSv) mSv.UpdateScrollbars(true);
        if (arrived)
        {
            Enabled = false;
            NotifyListeners();
        }
    }

    void NotifyListeners()
    {
        if (onFinished is null) return;
        var before = current;
        current = this;
        try { onFinished(); }
        finally { current = before; }
    }

    /// <summary>Starts (or retargets) the spring of the object's local position.</summary>
    public static SpringPosition Begin(GameObject go, Vector3 pos, float strength)
    {
        var sp = go.GetComponent<SpringPosition>() ?? go.AddComponent<SpringPosition>();
        sp.target = pos;
        sp.strength = strength;
        sp.onFinished = null;
        sp.mThreshold = 0f;
        sp.Enabled = true;
        return sp;
    }
}
