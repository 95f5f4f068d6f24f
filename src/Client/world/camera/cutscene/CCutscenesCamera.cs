// Scripted camera work for cutscenes, on a camera object that the scripts or the scene data give
// it: follow a target at a fixed framing, fly along a Bezier spline, fade the picture to black
// or back, move in a straight line, and shake. One controller per kind, kept by name and ticked
// twice a frame in the order they were made; each reports its end through a script callback.
// Follow and spline flight exclude each other. Controllers started before the first frame are kept.
using System.Numerics;
using CCutscenesCtrl;
using Client.Core.Logging;
using Client.Core.Utilities;
using Engine;
using Scripting;

namespace Client.World;

[ComponentType]
public class CCutscenesCamera : Behaviour
{
    public const string FollowName = "CtrlFollow";
    public const string BezierName = "CtrlBezierMove";
    public const string FadeName = "CtrlFadeInOut";
    public const string LineName = "CtrlLineMove";
    public const string DestroyLog = "CCutscenesCamera Destroy";

    public Dictionary<string, CtrlBase> mCtrlDic = new(StringComparer.Ordinal);
    public Transform? targetTransform;
    public float m_distance = 17f;
    public float m_rotationX = 34f;
    public ShakeData shakeOrder = new();
    public Transform? m_transform;
    public Vector3 deltaPos;
    public int[] offset = [1, 0, -1, 0];

    // The controllers in the order they were made; ticks walk this by index, so a callback that
    // clears or starts controllers does not upset the walk.
    readonly List<CtrlBase> m_order = new();

    Transform Own => m_transform ??= Transform;

    protected override void Awake() => m_transform = Transform;

    T Take<T>(string name, Func<T> make) where T : CtrlBase
    {
        if (mCtrlDic.TryGetValue(name, out var c) && c is T t) return t;
        var made = make();
        mCtrlDic[name] = made;
        m_order.Add(made);
        return made;
    }

    void Stop(string name)
    {
        if (mCtrlDic.TryGetValue(name, out var c)) c.OnDestroy();
    }

    // ---- follow ----

    public void StartFollow(EVENT_ELEMENT? onFinish, Transform? target, float distance, float rotationX, float targetDisUp)
    {
        StopBezierMove();
        Take(FollowName, () => new CtrlFollow()).Follow(onFinish, Own, target, distance, rotationX, targetDisUp);
    }

    public void StopFollow() => Stop(FollowName);

    // ---- spline flight ----

    /// <summary>Flies the camera along a spline; false (and the walker's complaint logged as an
    /// error) when the walk cannot start, and then no callback comes for this call.</summary>
    public bool StartBezierMove(EVENT_ELEMENT? onFinish, Vector3 worldPos, Vector3[]? points, int[]? modes, bool loop, float duration,
        SplineWalkerMode walkerMode, Transform? target, bool lookForward)
    {
        StopFollow();
        BezierControlPointMode[]? m = null;
        if (modes != null)
        {
            m = new BezierControlPointMode[modes.Length];
            for (int i = 0; i < modes.Length; i++) m[i] = (BezierControlPointMode)modes[i];
        }
        var problem = Take(BezierName, () => new CtrlBezierMove())
            .Move(onFinish, GameObject, worldPos, points, m, loop, duration, walkerMode, target, lookForward);
        if (problem.Length == 0) return true;
        DB.LogError(problem);
        return false;
    }

    /// <summary>The same with the points and modes as script sequences (1-based tables).</summary>
    public bool StartBezierMove(EVENT_ELEMENT? onFinish, Vector3 worldPos, ScriptTable? points, ScriptTable? modes, bool loop, float duration,
        int walkerMode, Transform? target, bool lookForward)
    {
        Vector3[]? p = points?.ToList<Vector3>().ToArray();
        int[]? m = modes?.ToList<int>().ToArray();
        return StartBezierMove(onFinish, worldPos, p, m, loop, duration, (SplineWalkerMode)walkerMode, target, lookForward);
    }

    public void StopBezierMove() => Stop(BezierName);

    // ---- fade ----

    /// <summary>Mode 2 fades to black, 1 back from black; any other mode is ignored.</summary>
    public void StartFadeInOut(EVENT_ELEMENT? onFinish, int fadeMode, float duration)
    {
        var fade = Take(FadeName, () => new CtrlFadeInOut(Own));
        if (fadeMode == (int)FadeMode.FadeOut) fade.FadeOut(onFinish, duration);
        else if (fadeMode == (int)FadeMode.FadeIn) fade.FadeIn(onFinish, duration);
    }

    public void StopFadeInOut() => Stop(FadeName);

    // ---- line move ----

    /// <summary>Moves <paramref name="self"/> (any object) toward a point at moveSpeed hundredths
    /// of a unit per second; isLookAt 2 keeps its height, 3 does not turn it.</summary>
    public void StartLineMove(EVENT_ELEMENT? onFinish, Transform? self, Vector3 targetPos, float moveSpeed, int isLookAt) =>
        Take(LineName, () => new CtrlLineMove()).StartMove(onFinish, self, targetPos, moveSpeed, isLookAt);

    public void StopLineMove() => Stop(LineName);

    public void ClearAll()
    {
        for (int i = 0; i < m_order.Count; i++) m_order[i].OnDestroy();
        mCtrlDic.Clear();
        m_order.Clear();
    }

    // ---- ticks ----

    protected override void Update()
    {
        for (int i = 0; i < m_order.Count; i++) m_order[i].Update();
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < m_order.Count; i++) m_order[i].LateUpdate();
        var s = shakeOrder;
        if (s == null || !s.isShake) return;
        if (s.delay > 0f)
        {
            s.delay -= Time.DeltaTime;
            return;
        }
        // The shared step of the camera shakes, on this camera's own displacement and step table.
        var state = s.Read();
        state.Step(Own, ref deltaPos, offset, Time.DeltaTime, fresh: false);
        s.Write(state);
        if (s.shakeTimes <= 0f) s.reset();
    }

    protected override void OnDestroy()
    {
        ClearAll();
        Debug.Log(DestroyLog);
    }
}
