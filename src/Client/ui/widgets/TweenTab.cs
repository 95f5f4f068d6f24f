// Moves its node along a polyline of local positions and then turns it through a list of
// rotations, on the real-time clock. Each segment lasts moveDuration (or rotateDuration)
// seconds, to which the start adds the path length / moveSpeed (and the turn length /
// rotateSpeed). Both durations must be positive for anything to happen. At the end it switches
// itself off and runs its finish callbacks once; those not marked one-shot stay.
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class TweenTab : Behaviour
{
    public float delay;
    public List<EventDelegate> onFinished = new();
    List<EventDelegate>? mTemp;
    public float moveDuration;
    public float rotateDuration;
    public int moveSpeed = 50;
    public int rotateSpeed = 30;
    public Vector3[] movePoint = [];
    public Vector3[] rotatePoint = [];
    bool mStarted;
    float mStartTime;
    float mFactor;
    float mAmountPerDelta = 1000f;
    Vector3 from, to;
    UIRect? mRect;
    Transform? mTrans;
    int moveCount, rotateCount;
    bool bRotate;

    protected override void Awake()
    {
        mRect = GameObject.GetComponent<UIRect>();
        mTrans = Transform;
    }

    public Transform cachedTransform => mTrans ??= Transform;

    /// <summary>Progress per second of the current phase (1000 while its duration is 0).</summary>
    public float amountPerDelta
    {
        get
        {
            float duration = bRotate ? rotateDuration : moveDuration;
            if (duration == 0f) return 1000f;
            mAmountPerDelta = MathF.Abs(1f / duration) * MathF.Sign(mAmountPerDelta);
            return mAmountPerDelta;
        }
    }

    /// <summary>The node's local position, or the anchored rect moved by the difference.</summary>
    public Vector3 moveValue
    {
        set
        {
            var t = cachedTransform;
            if (mRect is not null && mRect && mRect.isAnchored)
            {
                var d = value - t.LocalPosition;
                int dx = (int)d.X, dy = (int)d.Y;
                mRect.leftAnchor.absolute += dx;
                mRect.rightAnchor.absolute += dx;
                mRect.bottomAnchor.absolute += dy;
                mRect.topAnchor.absolute += dy;
                t.LocalPosition = new Vector3(t.LocalPosition.X + dx, t.LocalPosition.Y + dy, value.Z);
            }
            else t.LocalPosition = value;
        }
    }

    public Quaternion rotateValue
    {
        get => cachedTransform.LocalRotation;
        set => cachedTransform.LocalRotation = value;
    }

    protected override void Start()
    {
        if (movePoint.Length >= 2 && moveSpeed != 0) moveDuration += PathLength(movePoint) / moveSpeed;
        if (rotatePoint.Length >= 2 && rotateSpeed != 0) rotateDuration += PathLength(rotatePoint) / rotateSpeed;
    }

    static float PathLength(Vector3[] points)
    {
        float sum = 0f;
        for (int i = 1; i < points.Length; i++) sum += Vector3.Distance(points[i - 1], points[i]);
        return sum;
    }

    protected override void Update()
    {
        float delta = Time.UnscaledDeltaTime;
        float time = Time.RealtimeSinceStartup;
        if (!mStarted)
        {
            delta = 0f;
            mStarted = true;
            mStartTime = time + delay;
        }
        if (time < mStartTime || moveDuration <= 0f || rotateDuration <= 0f) return;
        mFactor += delta * amountPerDelta;
        if (mFactor >= 0f && mFactor <= 1f)
        {
            OnUpdate(mFactor);
            return;
        }
        mFactor = Math.Clamp(mFactor, 0f, 1f);
        OnUpdate(mFactor);
        mFactor = 0f;
        if (bRotate) rotateCount++;
        else moveCount++;
    }

    public void OnUpdate(float factor)
    {
        if (!bRotate && movePoint.Length >= 2 && moveCount < movePoint.Length - 1)
        {
            from = movePoint[moveCount];
            to = movePoint[moveCount + 1];
            moveValue = from * (1f - factor) + to * factor;
            return;
        }
        if (rotatePoint.Length >= 2 && rotateCount < rotatePoint.Length - 1)
        {
            bRotate = true;
            from = rotatePoint[rotateCount];
            to = rotatePoint[rotateCount + 1];
            rotateValue = MathUtil.Euler(Vector3.Lerp(from, to, factor));
            return;
        }
        Enabled = false;
        Finish();
    }

    void Finish()
    {
        if (onFinished.Count == 0) return;
        mTemp = onFinished;
        onFinished = new List<EventDelegate>();
        // by index: a callback may remove itself (or another) from the list being run
        for (int i = 0; i < mTemp.Count; i++) mTemp[i].Execute();
        foreach (var ev in mTemp)
            if (!ev.oneShot && !onFinished.Contains(ev)) onFinished.Add(ev);
        mTemp = null;
    }

    public void SetOnFinished(EventDelegate.Callback callback) => EventDelegate.Set(onFinished, callback);

    public void SetOnFinished(EventDelegate del) => EventDelegate.Set(onFinished, del);

    public void AddOnFinished(EventDelegate.Callback callback) => EventDelegate.Add(onFinished, callback);

    public void RemoveOnFinished(EventDelegate del)
    {
        onFinished.Remove(del);
        mTemp?.Remove(del);
    }
}
