// The mover of a moving effect: flies the instance from its start point to its end point on a
// straight line or a curve (through the move tween of the toolkit), follows a unit that moves,
// and starts the chained effects its asset lists at their time into the flight or when it ends.
// The effect manager hands it the flight record of the instance's play order.
using System.Numerics;
using Engine;
using Client.Core.Logging;
using Client.Core.Services;
using Toolkit;

namespace Client.Effects;

[ComponentType]
public class CEffectMove : Behaviour
{
    /// <summary>How far a followed unit may move before a straight flight is aimed anew.</summary>
    public const float LineRetargetDistance = 0.5f;
    /// <summary>The same for a curve, which then goes on in a straight line.</summary>
    public const float CurveRetargetDistance = 0.9f;
    const float CurveMiddleFactor = 0.3f;
    const float LineSideAngle = 30f, CurveSideAngle = 45f;

    /// <summary>The transform that flies; the component's own when none is set as it wakes.</summary>
    public Transform? efxTransform;
    public EffectNum[]? listEffect;
    /// <summary>Recycle the instance when the flight ends.</summary>
    public bool DisableOnFinish = true;
    public EffectMoveData? moveData;
    public Vector3[] paths = new Vector3[3];
    public Vector3 topPos;
    public EffectNum? effectNum;
    public float fTimePlay;
    public EfxOrder? efxOrder;
    public bool isStart;
    public Vector3 endPos;
    public FXController? fxController;

    MoveTweenArgs? _args;
    Action<MoveTweenArgs>? _onUpdateLine, _onUpdateCurve;
    Action? _onComplete;

    protected override void Awake()
    {
        if (efxTransform == null) efxTransform = Transform;
        fxController = efxTransform.GameObject.GetComponent<FXController>();
    }

    Transform Flying => efxTransform ??= Transform;

    public void SetData(EffectMoveData? pData) => moveData = pData;

    public void resetEffect()
    {
        if (listEffect != null) foreach (var e in listEffect) if (e != null) e.isTriggered = false;
        fTimePlay = 0f;
        if (moveData != null) Flying.Position = moveData.startPos;
    }

    public void PlayLine()
    {
        var data = moveData;
        if (data == null) return;
        isStart = true;
        resetEffect();
        var e = Flying.EulerAngles;
        (Vector3 rotation, Vector3 side) = data.direction switch
        {
            EffectMoveData.DirectionLeft => (new Vector3(e.X, e.Y - LineSideAngle, e.Z), -Vector3.UnitX),
            EffectMoveData.DirectionRight => (new Vector3(e.X, e.Y + LineSideAngle, e.Z), Vector3.UnitX),
            EffectMoveData.DirectionUp => (new Vector3(e.X - LineSideAngle, e.Y, e.Z), Vector3.UnitY),
            EffectMoveData.DirectionDown => (new Vector3(e.X + LineSideAngle, e.Y, e.Z), -Vector3.UnitY),
            _ => (e, Vector3.Zero),
        };
        topPos = data.startPos + Vector3.Transform(side, EulerRotation(rotation));
        Flying.Position = topPos;
        Begin(new MoveTweenArgs { Position = data.endPos, Speed = data.speed, OnUpdate = _onUpdateLine ??= OnUpdateLine });
    }

    public void PlayCurve()
    {
        var data = moveData;
        if (data == null) return;
        isStart = true;
        resetEffect();
        var e = Flying.EulerAngles;
        var rotation = data.direction switch
        {
            EffectMoveData.DirectionLeft => new Vector3(e.X, e.Y - CurveSideAngle, e.Z),
            EffectMoveData.DirectionRight => new Vector3(e.X, e.Y + CurveSideAngle, e.Z),
            EffectMoveData.DirectionUp => new Vector3(e.X - CurveSideAngle, e.Y, e.Z),
            EffectMoveData.DirectionDown => new Vector3(e.X + CurveSideAngle, e.Y, e.Z),
            _ => e,
        };
        topPos = data.startPos + Vector3.Transform(Vector3.UnitZ, EulerRotation(rotation)) * Vector3.Distance(data.startPos, data.endPos) * CurveMiddleFactor;
        paths = [data.startPos, topPos, data.endPos];
        Flying.Position = data.startPos;
        Begin(new MoveTweenArgs
        {
            Position = data.endPos, Path = paths, Speed = data.speed, Delay = data.delay,
            OnUpdate = _onUpdateCurve ??= OnUpdateCurve,
        });
    }

    static Quaternion EulerRotation(Vector3 degrees) => MathUtil.Euler(degrees);

    // A flight without speed would never arrive: it is placed at its end point and ends at once.
    void Begin(MoveTweenArgs args)
    {
        var data = moveData!;
        args.OnComplete = _onComplete ??= OnComplete;
        if (data.isLookAt)
        {
            Flying.LookAt(data.endPos);
            args.LookTarget = data.endPos;
        }
        _args = args;
        MoveTween.Stop(Flying.GameObject);
        if (!(args.Speed > 0f))
        {
            Flying.Position = data.endPos;
            OnComplete();
            return;
        }
        MoveTween.Begin(Flying.GameObject, args);
    }

    public void OnUpdateLine(MoveTweenArgs args) => Follow(args, LineRetargetDistance);

    public void OnUpdateCurve(MoveTweenArgs args) => Follow(args, CurveRetargetDistance);

    void Follow(MoveTweenArgs args, float threshold)
    {
        var go = Flying.GameObject;
        if (!go.ActiveSelf) go.SetActive(true);
        var data = moveData;
        if (data == null || data.targetUid == 0) return;
        var targets = ClientServices.Current.EffectTargets;
        if (!targets.TryGetTarget(data.targetUid, data.posType, out var point, out _)) return;
        endPos = point;
        if (!(Vector3.Distance(data.endPos, endPos) > threshold)) return;
        if (!targets.TryGetTarget(data.targetUid, data.posType, out _, out bool dead) || dead) return;
        data.endPos = endPos;
        args.Position = endPos;
        args.Path = null;
        if (data.isLookAt) Flying.LookAt(endPos);
        MoveTween.Stop(go);
        MoveTween.Begin(go, args);
    }

    // At the end every entry not yet shown starts, in list order: the arrival entries and the
    // timed ones whose time the flight did not reach (a short flight would otherwise lose them).
    // One the manager refuses now is never shown, and that is logged.
    public void OnComplete()
    {
        isStart = false;
        if (listEffect != null)
            foreach (var e in listEffect)
            {
                if (e == null || e.isTriggered) continue;
                StartChained(e);
                if (!e.isTriggered)
                    DB.LogWarning("CEffectMove: chained effect " + (e.skillName ?? "(no name)") + " of " + Flying.GameObject.Name + " was refused at the end of the flight");
            }
        if (DisableOnFinish)
        {
            var fx = Flying.GameObject.GetComponent<FXController>();
            if (fx != null) fx.Recycle(true);
        }
    }

    protected override void Update()
    {
        if (!isStart || listEffect == null || listEffect.Length == 0) return;
        fTimePlay += Time.DeltaTime;
        foreach (var e in listEffect)
        {
            effectNum = e;
            if (e != null && !e.isTriggered && e.triggeredType == TriggeredType.TimeTriggered && e.time <= fTimePlay) StartChained(e);
        }
        effectNum = null;
    }

    void StartChained(EffectNum e)
    {
        var manager = CEfxManager.getInstance();
        if (manager == null || string.IsNullOrEmpty(e.skillName)) return;
        var own = Flying.GameObject.GetComponent<FXController>();
        bool force = own != null && own.m_efxOrder != null && own.m_efxOrder.isForce;
        var next = manager.getEffect(e.skillName, Flying.Parent, force);
        if (next == null) return;
        e.isTriggered = true;
        var order = efxOrder = next.setEfxOrder();
        order.name = e.skillName;
        order.pos = Flying.LocalPosition;
        order.Euler = Flying.EulerAngles;
        order.parent = Flying.Parent;
        order.layer = own != null ? own.layer : EfxOrder.DefaultLayer;
        order.isForce = force;
        manager.createAndPlay(next);
    }
}
