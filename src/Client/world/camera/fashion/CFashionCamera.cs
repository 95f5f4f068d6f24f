// The camera of the dress-up view, where the player looks at a model from all sides: a fly-in
// to a framing point, a one-finger orbit within pitch limits, and a double-tap pull back or in.
// The scripts start and stop each; the controllers move the transform the scripts hand in.
// Controllers started before the first frame are kept.
using System.Numerics;
using Client.Core.Utilities;
using Engine;
using FashionCameraCtrl;

namespace Client.World;

[ComponentType]
public class CFashionCamera : Behaviour
{
    public const string AheadName = "CtrlAheadTarget";
    public const string FreeName = "CtrlFreeView";
    public const string PullName = "CtrlPullCamera";
    static readonly string[] s_names = [AheadName, FreeName, PullName];

    public Dictionary<string, CtrlBase> mCtrlDic = new(StringComparer.Ordinal);
    readonly List<CtrlBase> m_order = new();

    /// <summary>Whether a pull of this camera is moving.</summary>
    public bool IsPulling => mCtrlDic.TryGetValue(PullName, out var c) && c is CtrlPullCamera { pulling: true };

    protected override void Start()
    {
        foreach (var name in s_names) Take(name);
    }

    CtrlBase Make(string name) => name switch
    {
        AheadName => new CtrlAheadTarget(),
        FreeName => new CtrlFreeView(() => IsPulling),
        _ => new CtrlPullCamera(),
    };

    CtrlBase Take(string name)
    {
        if (mCtrlDic.TryGetValue(name, out var c)) return c;
        var made = Make(name);
        mCtrlDic[name] = made;
        m_order.Add(made);
        return made;
    }

    void Stop(string name)
    {
        if (mCtrlDic.TryGetValue(name, out var c)) c.OnDestroy();
    }

    public void AheadTarget(EVENT_ELEMENT? onFinish, Transform? self, Transform? target, Vector3 zPos, Vector3 startPos,
        float stopDistance, float speed, float targetUp) =>
        ((CtrlAheadTarget)Take(AheadName)).AheadTarget(onFinish, self, target, zPos, startPos, stopDistance, speed, targetUp);

    public void StopAheadTarget() => Stop(AheadName);

    public void FreeCamera(EVENT_ELEMENT? onFinish, Transform? self, Transform? target, float rotateSpeed, float angleMin, float angleMax, float targetUp) =>
        ((CtrlFreeView)Take(FreeName)).StartFreeView(onFinish, self, target, rotateSpeed, angleMin, angleMax, targetUp);

    public void StopFreeCamera() => Stop(FreeName);

    public void PullCamera(EVENT_ELEMENT? onFinish, Transform? self, Transform? target, float speedPos, float speedRota, Vector3 toTargetPos,
        float height, float distance, float targetUp) =>
        ((CtrlPullCamera)Take(PullName)).Pull(onFinish, self, target, speedPos, speedRota, toTargetPos, height, distance, targetUp);

    public void StopPullCamera() => Stop(PullName);

    public void ClearAll()
    {
        for (int i = 0; i < m_order.Count; i++) m_order[i].OnDestroy();
        mCtrlDic.Clear();
        m_order.Clear();
    }

    protected override void Update()
    {
        for (int i = 0; i < m_order.Count; i++) m_order[i].Update();
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < m_order.Count; i++) m_order[i].LateUpdate();
    }

    protected override void OnDestroy() => ClearAll();
}
