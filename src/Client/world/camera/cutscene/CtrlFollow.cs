// Keeps the camera on a target: at a distance behind it (world -z), tilted up about world x by
// rotationX degrees and looking a little above it; or, with distance -1, at the offset it had
// when the follow began, its rotation untouched. Calls its callback after the first placement.
using System.Numerics;
using Client.Core.Utilities;
using Engine;

namespace CCutscenesCtrl;

public class CtrlFollow : CtrlBase
{
    public EVENT_ELEMENT? onFinish;
    public Transform? selfTransform;
    public Transform? targetTransform;
    public float distance = 17f;
    public float rotationX = 34f;
    public float targetDisUp = 1f;
    public Vector3 zOffset;
    public Vector3 mRotateAxis = new(1f, 0f, 0f);

    public void Follow(EVENT_ELEMENT? finish, Transform? self, Transform? target, float pDistance, float pRotationX, float pTargetDisUp)
    {
        onFinish = finish;
        selfTransform = self;
        targetTransform = target;
        distance = pDistance;
        rotationX = pRotationX;
        targetDisUp = pTargetDisUp;
        if (self != null && self && target != null && target) zOffset = self.Position - target.Position;
    }

    public override void LateUpdate()
    {
        var cam = selfTransform;
        var target = targetTransform;
        if (cam == null || !cam || target == null || !target) return;
        var at = target.Position;
        if (distance != -1f)
        {
            cam.Position = at - Vector3.UnitZ * distance;
            cam.RotateAround(at, mRotateAxis, rotationX);
            cam.LookAt(at + Vector3.UnitY * targetDisUp);
        }
        else cam.Position = at + zOffset;
        CutsceneCallback.Fire(ref onFinish);
    }

    public override void OnDestroy()
    {
        selfTransform = null;
        targetTransform = null;
    }
}
