// The dress-up camera's fly-in: from a start point it eases toward a framing point in front of
// the model, looking at the model, and calls back once it is close enough.
using System.Numerics;
using Client.Core.Utilities;
using Engine;

namespace FashionCameraCtrl;

public class CtrlAheadTarget : CtrlBase
{
    public Transform? selfTransform;
    public EVENT_ELEMENT? onFinish;
    public Vector3 toTargetPos;
    public float targetUp = 1f;
    public Vector3 startPos = new(-10f, 2f, 10f);
    public float stopDistance = 0.2f;
    public float speed = 2f;
    public Transform? target;
    public Vector3 wantedPosition;

    public void AheadTarget(EVENT_ELEMENT? finish, Transform? self, Transform? pTarget, Vector3 zPos, Vector3 pStartPos,
        float pStopDistance, float pSpeed, float pTargetUp)
    {
        // The framing point is a fixed world position; if the model moves later, only the look
        // direction follows it.
        toTargetPos = wantedPosition = zPos;
        target = pTarget;
        startPos = pStartPos;
        stopDistance = pStopDistance;
        speed = pSpeed;
        selfTransform = self;
        onFinish = finish;
        targetUp = pTargetUp;
        if (self != null && self) self.Position = startPos;
    }

    public override void Update()
    {
        var t = selfTransform;
        if (t == null || !t || target == null || !target) return;
        if (Vector3.Distance(t.Position, wantedPosition) > stopDistance)
        {
            // Covers a share of the remaining gap each frame, so the flight slows as it nears: at
            // speed 2 and a 0.02 s frame, a 10-unit gap shrinks by 4% to 9.6.
            t.Position = MathUtil.Lerp(t.Position, wantedPosition, Time.DeltaTime * speed);
            t.LookAt(target.Position + Vector3.UnitY * targetUp);
        }
        else
        {
            // Cleared before the call, so it fires once and a callback that starts another fly-in
            // keeps the new one's callback.
            var cb = onFinish;
            onFinish = null;
            cb?.Invoke(null);
        }
    }

    /// <summary>
    /// Without its transforms Update does nothing; a flight stopped early ends without calling
    /// onFinish.
    /// </summary>
    public override void OnDestroy()
    {
        selfTransform = null;
        target = null;
    }
}
