// The dress-up camera's free view: one finger orbits the camera round the model, sideways about
// the camera's up axis and up or down about its right axis within pitch limits, always looking
// at the model. It stands still while a pull of the same camera moves.
using System.Numerics;
using Client.Core.Utilities;
using Client.UI;
using Engine;
using Toolkit;

namespace FashionCameraCtrl;

public class CtrlFreeView : CtrlBase
{
    public float angleMin, angleMax;
    public float targetUp = 1f;
    public Transform? selfTransform;
    public EVENT_ELEMENT? onFinish;
    public Transform? target;
    public Vector3 offsetPosition;
    public float rotateSpeed;
    public bool isRotating;
    public float MoveX, MoveY;

    readonly Func<bool> m_pulling;

    /// <param name="pulling">Whether a pull of the same camera is moving.</param>
    public CtrlFreeView(Func<bool> pulling) => m_pulling = pulling;

    public void StartFreeView(EVENT_ELEMENT? finish, Transform? self, Transform? pTarget, float pRotateSpeed, float pAngleMin, float pAngleMax, float pTargetUp)
    {
        onFinish = finish;
        selfTransform = self;
        target = pTarget;
        rotateSpeed = pRotateSpeed;
        angleMin = pAngleMin;
        angleMax = pAngleMax;
        targetUp = pTargetUp;
    }

    public override void Update()
    {
        var t = selfTransform;
        if (t == null || !t || target == null || !target || m_pulling()) return;
        if (UICamera.IsOverUI)
        {
            isRotating = false;
            return;
        }
        var centre = target.Position;
        if (InputMotion.DeviceInputDown(0)) isRotating = true;
        else if (InputMotion.DeviceInputUp(0)) isRotating = false;
        else if (isRotating)
        {
            MoveX = InputMotion.TouchDeltaLeftRight();
            MoveY = InputMotion.TouchDeltaUpDown();
            t.RotateAround(centre, t.Up, MoveX * rotateSpeed);
            var keptPos = t.Position;
            var keptRot = t.Rotation;
            t.RotateAround(centre, t.Right, -MoveY * rotateSpeed);
            float pitch = Pitch(t);
            if (pitch < angleMin || pitch > angleMax)
            {
                t.Position = keptPos;
                t.Rotation = keptRot;
            }
            var e = t.EulerAngles;
            t.EulerAngles = new Vector3(Math.Clamp(Pitch(t), angleMin, angleMax), e.Y, e.Z);
        }
        offsetPosition = t.Position - centre;
        t.LookAt(centre + Vector3.UnitY * targetUp);
    }

    /// <summary>The Euler pitch read in 0..360.</summary>
    static float Pitch(Transform t)
    {
        float x = t.EulerAngles.X % 360f;
        return x < 0f ? x + 360f : x;
    }

    public override void OnDestroy()
    {
        selfTransform = null;
        target = null;
    }
}
