// Circles a unit once round another unit's position, about the centre's up axis, at a set speed
// in degrees per second; calls the finish callback with the unit's uid after the full circle.
using System.Numerics;
using Client.Core.Utilities;
using Client.World;
using Engine;

namespace AvatarBehaviorCtrl;

public class CtrlRotateAroundCircle : CtrlBase
{
    public EVENT_ELEMENT? onFinish;
    public Transform? selfTransform;
    public Transform? target;
    public CAvatar? avatarSelf;
    public CAvatar? avatarTarget;
    public float speed;
    public float dir;
    public float startAngle, startTime, mAngle, factor;
    public float degree;

    public void Rotate(CAvatar? self, CAvatar? centre, float pSpeed, float sense, EVENT_ELEMENT? finish)
    {
        onFinish = finish;
        speed = pSpeed;
        dir = sense;
        avatarSelf = self;
        avatarTarget = centre;
        selfTransform = self == null || !self ? null : self.moveMotion.moveTransform;
        target = centre == null || !centre ? null : centre.moveMotion.moveTransform;
        degree = 0f;
    }

    public override void LateUpdate()
    {
        var t = selfTransform;
        var c = target;
        if (t == null || c == null) return;
        if (!t || !c)
        {
            selfTransform = target = null;
            return;
        }
        t.RotateAround(c.Position, c.Up, dir * Time.DeltaTime * speed);
        degree += Time.DeltaTime * speed;
        if (degree >= 360f)
        {
            degree = 0f;
            selfTransform = target = null;
            BehaviorMath.Finish(ref onFinish, avatarSelf);
        }
    }

    public override void OnDestroy()
    {
        selfTransform = null;
        target = null;
    }
}
