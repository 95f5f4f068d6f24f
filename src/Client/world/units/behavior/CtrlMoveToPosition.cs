// Moves a unit straight to a point at a set speed, on the floor where the walk grid has ground,
// turning the unit toward the point; calls the finish callback with the unit's uid on arrival.
using System.Numerics;
using Client.Core.Maths;
using Client.Core.Utilities;
using Client.World;
using Engine;

namespace AvatarBehaviorCtrl;

public class CtrlMoveToPosition : CtrlBase
{
    public EVENT_ELEMENT? onFinish;
    public Transform? selfTransform;
    public CAvatar? avatarSelf;
    public float speed;
    public Vector3 targetPosition;
    public float startAngle, startTime;

    public void Move(CAvatar? self, Vector3 target, float pSpeed, EVENT_ELEMENT? finish)
    {
        onFinish = finish;
        speed = pSpeed;
        targetPosition = target;
        avatarSelf = self;
        selfTransform = self == null || !self ? null : self.moveMotion.moveTransform;
        if (selfTransform == null) return;
        BehaviorMath.FaceToward(self!, selfTransform.Position, target);
    }

    public override void LateUpdate()
    {
        var t = selfTransform;
        if (t == null) return;
        if (!t)
        {
            selfTransform = null;
            return;
        }
        if (CAPathGrid.getInstance().IsWalkable((int)targetPosition.X, (int)targetPosition.Z))
            targetPosition.Y = CSceneManager.getFloorY(targetPosition.X, targetPosition.Z);
        t.Position = MathUtil.MoveTowards(t.Position, targetPosition, speed * Time.DeltaTime);
        if (Vector3.Distance(t.Position, targetPosition) <= 0.001f)
        {
            selfTransform = null;
            BehaviorMath.Finish(ref onFinish, avatarSelf);
        }
    }

    public override void OnDestroy() => selfTransform = null;
}
