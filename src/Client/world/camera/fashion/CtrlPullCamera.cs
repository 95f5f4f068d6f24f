// The dress-up camera's pull: a double tap moves the camera back by a distance (and shifts its
// child "SceCamera" sideways), the next one in again, and so on. While a pull moves, the same
// camera's free view stands still; the flag belongs to this camera alone and drops when the
// camera or its model goes away.
using System.Numerics;
using Client.Core.Utilities;
using Client.UI;
using Engine;
using Toolkit;

namespace FashionCameraCtrl;

public class CtrlPullCamera : CtrlBase
{
    public const string ChildName = "SceCamera";

    public float speedPos = 2f;
    public float speedRota = 2f;
    public Vector3 toTargetPos;
    public Vector3 wantedPosition;
    public Vector3 camWantedPosition;
    public Transform? selfTransform;
    public EVENT_ELEMENT? onFinish;
    public Transform? target;
    public bool scrollDir;
    public float height;
    public float distance;
    public Vector3 originPos;
    /// <summary>A pull of this camera is moving.</summary>
    public bool pulling;
    public float targetUp = 1f;

    bool m_hasGoal;

    public void Pull(EVENT_ELEMENT? finish, Transform? self, Transform? pTarget, float pSpeedPos, float pSpeedRota, Vector3 pToTargetPos,
        float pHeight, float pDistance, float pTargetUp)
    {
        onFinish = finish;
        selfTransform = self;
        target = pTarget;
        speedPos = pSpeedPos;
        speedRota = pSpeedRota;
        toTargetPos = pToTargetPos;
        height = pHeight;
        distance = pDistance;
        targetUp = pTargetUp;
        originPos = self != null && self ? self.Position : Vector3.Zero;
    }

    public override void Update()
    {
        var t = selfTransform;
        if (t == null || !t || target == null || !target)
        {
            // Nothing left to pull: the free view must not stay frozen.
            pulling = false;
            m_hasGoal = false;
            return;
        }
        if (UICamera.IsOverUI) return;
        if (InputMotion.DeviceInputDoubleDown(0) && !pulling)
        {
            scrollDir = !scrollDir;
            pulling = true;
        }
        if (!pulling) return;
        var child = t.Find(ChildName);
        if (!m_hasGoal)
        {
            m_hasGoal = true;
            wantedPosition = t.TransformPoint(new Vector3(0f, 0f, scrollDir ? -distance : distance));
            camWantedPosition = scrollDir ? new Vector3(1.5f, 0f, 0f) : new Vector3(0.8f, 0f, 0f);
        }
        t.Position = MathUtil.Lerp(t.Position, wantedPosition, Time.DeltaTime * speedPos);
        if (child != null) child.LocalPosition = camWantedPosition;
        t.LookAt(target.Position + Vector3.UnitY * targetUp);
        if (Vector3.Distance(t.Position, wantedPosition) <= 1f)
        {
            pulling = false;
            m_hasGoal = false;
            wantedPosition = Vector3.Zero;
        }
    }

    public override void OnDestroy()
    {
        scrollDir = false;
        selfTransform = null;
        target = null;
        pulling = false;
        m_hasGoal = false;
    }
}
