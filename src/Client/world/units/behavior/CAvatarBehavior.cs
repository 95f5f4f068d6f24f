// Scripted unit behaviours for staged scenes: the scripts put this component on a unit and start
// moves on it (to a point, round a rectangle, round a circle). One controller of each kind, kept
// by name; each frame every controller's frame step runs, late in the frame every late step.
// A move started before the component's first frame is kept and runs.
using System.Numerics;
using AvatarBehaviorCtrl;
using Client.Core.Utilities;
using Engine;

namespace Client.World;

[ComponentType]
public class CAvatarBehavior : Behaviour
{
    public const string RotateName = "CtrlRotateAroundCircle";
    public const string MoveName = "CtrlMoveToPosition";
    public const string RectangleName = "CtrlRectangleMove";
    static readonly string[] s_names = [RotateName, MoveName, RectangleName];

    public Dictionary<string, CtrlBase> mCtrlDic = new(StringComparer.Ordinal);
    // The controllers in tick order; ticks walk this by index, so a callback that clears or
    // starts controllers does not upset the walk.
    readonly List<CtrlBase> m_order = new();

    protected override void Start()
    {
        var dic = new Dictionary<string, CtrlBase>(StringComparer.Ordinal);
        foreach (var name in s_names) dic[name] = mCtrlDic.TryGetValue(name, out var kept) ? kept : Make(name);
        mCtrlDic = dic;
        Reorder();
    }

    static CtrlBase Make(string name) => name switch
    {
        RotateName => new CtrlRotateAroundCircle(),
        MoveName => new CtrlMoveToPosition(),
        _ => new CtrlRectangleMove(),
    };

    void Reorder()
    {
        m_order.Clear();
        foreach (var c in mCtrlDic.Values) m_order.Add(c);
    }

    T Take<T>(string name) where T : CtrlBase
    {
        if (mCtrlDic.TryGetValue(name, out var c) && c is T t) return t;
        var made = (T)Make(name);
        mCtrlDic[name] = made;
        Reorder();
        return made;
    }

    void Stop(string name)
    {
        if (mCtrlDic.TryGetValue(name, out var c)) c.OnDestroy();
    }

    public void MoveToPosition(CAvatar? self, Vector3 target, float speed, EVENT_ELEMENT? onFinish) =>
        Take<CtrlMoveToPosition>(MoveName).Move(self, target, speed, onFinish);

    public void StopMove() => Stop(MoveName);

    public void RectangleMove(CAvatar? self, CAvatar? centre, float width, float height, float speed, int dir, EVENT_ELEMENT? onFinish) =>
        Take<CtrlRectangleMove>(RectangleName).Move(self, centre, width, height, speed, dir, onFinish);

    public void StopRectangleMove() => Stop(RectangleName);

    public void RotateAroundCircle(CAvatar? self, CAvatar? centre, float speed, float dir, EVENT_ELEMENT? onFinish) =>
        Take<CtrlRotateAroundCircle>(RotateName).Rotate(self, centre, speed, dir, onFinish);

    public void StopRotateAroundCircle() => Stop(RotateName);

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
