// Spins a 3D model about the world's up axis while the pointer drags it, and lets it coast to a
// stop after the release. The spin is per frame: `speed` degrees per unit of pointer movement
// while dragging; after the release the speed falls by 5 x speed / cXY per second, cXY being the
// length of the last drag frame's movement limited to limtInertiaSpeed (1 when it was zero), so
// a faster last movement coasts longer. The press must land on the model's collider (or one
// below it) through one of the enabled cameras.
using System.Numerics;
using Engine;

namespace Client.UI;

[ComponentType]
public class CDragRotate : Behaviour
{
    public bool onDrag;
    public float speed = 3f;
    public float limtInertiaSpeed = 2f;
    public float tempSpeed;
    public float axisX;
    public float axisY;
    public float cXY;

    bool mPressed;
    static readonly Camera[] s_cameras = new Camera[16];

    /// <summary>Stops the spin at once.</summary>
    public void StopRotationTween()
    {
        onDrag = false;
        tempSpeed = 0f;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && PressedOnModel())
        {
            mPressed = true;
            axisX = axisY = 0f;
        }
        if (mPressed)
        {
            if (Input.GetMouseButton(0)) Drag();
            else mPressed = false;
        }
        float s = SpinSpeed();
        Transform.Rotate(new Vector3(0f, axisX * s, 0f), Space.World);
        if (!Input.GetMouseButton(0)) onDrag = false;
    }

    void Drag()
    {
        onDrag = true;
        axisX = -Input.GetAxis("Mouse X");
        axisY = Input.GetAxis("Mouse Y");
        cXY = MathF.Sqrt(axisX * axisX + axisY * axisY);
        if (cXY == 0f) cXY = 1f;
        if (cXY > limtInertiaSpeed) cXY = limtInertiaSpeed;
    }

    float SpinSpeed()
    {
        float s;
        if (onDrag) s = speed;
        else if (tempSpeed > 0f) s = tempSpeed - speed * Time.DeltaTime / cXY * 5f;
        else s = 0f;
        tempSpeed = s;
        return s;
    }

    bool PressedOnModel()
    {
        int n = Camera.GetAllCameras(s_cameras);
        var pointer = Input.MousePosition;
        for (int i = 0; i < n; i++)
        {
            var cam = s_cameras[i];
            if (!Physics.Raycast(cam.ScreenPointToRay(pointer), out var hit, float.PositiveInfinity, cam.CullingMask)) continue;
            for (var t = hit.Collider?.Transform; t is not null; t = t.Parent)
                if (ReferenceEquals(t, Transform)) return true;
        }
        return false;
    }
}
