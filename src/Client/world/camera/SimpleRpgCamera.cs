// The follow camera with mouse and keys: the right button orbits (optionally locking the
// pointer), the wheel or Home and End zoom; a key held past zoomAltDelay repeats every frame.
using Engine;

namespace Client.World;

/// <summary>
/// Turns mouse and key input into the wanted distance, yaw and pitch that the base class smooths
/// and places. UpdateR runs first in a frame, timing the held zoom keys, and LateUpdateR then reads
/// those timers. Without a target, only the pointer release and the fade back still run.
/// </summary>
[ComponentType]
public class SimpleRpgCamera : SimpleRpgCameraBase
{
    public bool lockCursor;
    public KeyCode zoomInAlt = KeyCode.Home;
    public KeyCode zoomOutAlt = KeyCode.End;
    public float zoomAltDelay = 0.5f;
    public float _zoom_in_timer;
    public float _zoom_out_timer;

    protected override string StartWarning => "SimpleRpgCamera: No initial target set";

    public override void UpdateR()
    {
        if (HasTarget)
        {
            FadeObjects();
            if (Controllable)
            {
                float dt = Time.DeltaTime;
                _zoom_in_timer = Input.GetKey(zoomInAlt) ? _zoom_in_timer + dt : 0f;
                _zoom_out_timer = Input.GetKey(zoomOutAlt) ? _zoom_out_timer + dt : 0f;
                if (lockCursor && Input.GetMouseButton(1))
                {
                    if ((Input.GetAxis("Mouse X") != 0f || Input.GetAxis("Mouse Y") != 0f)
                        && Cursor.LockState != CursorLockMode.Locked)
                        Cursor.LockState = CursorLockMode.Locked;
                    // Leaves before the release below, which would otherwise free the pointer in
                    // mid-drag; fading back waits too.
                    return;
                }
            }
        }
        if (Cursor.LockState == CursorLockMode.Locked) Cursor.LockState = CursorLockMode.None;
        FadeBack();
    }

    public override void LateUpdateR()
    {
        if (!HasTarget) return;
        if (AllowScrollWheel && Controllable)
        {
            float wheel = Input.GetAxis("Mouse ScrollWheel");
            // The press itself gives one step, and the timer adds one a frame only after the
            // delay; zooming out wins over zooming in.
            if (wheel < 0f || Input.GetKeyDown(zoomOutAlt) || _zoom_out_timer > zoomAltDelay)
            {
                _wanted_distance += zoomSpeed;
                CheckCloseZoom();
            }
            else if (wheel > 0f || Input.GetKeyDown(zoomInAlt) || _zoom_in_timer > zoomAltDelay)
            {
                _wanted_distance -= zoomSpeed;
                CheckCloseZoom();
            }
        }
        // Runs without input too, so changed limits take hold at once.
        _wanted_distance = Math.Clamp(_wanted_distance, minDistance, maxDistance);

        // With the button held but Controllable off, the camera neither turns nor drifts back.
        if (allowRotation && Input.GetMouseButton(1))
        {
            if (Controllable)
            {
                float a = Input.GetAxis("Mouse X");
                if (invertX) a = -a;
                float b = Input.GetAxis("Mouse Y");
                if (!invertY) b = -b;
                Rotate(a * sensitivity.X, b * sensitivity.Y);
                TurnObjects();
                // The rest orientation follows the drag, so release causes no swing back;
                // ClampRotation then wraps both, yaw 190 becoming -170.
                originRotation = _input_rotation;
                ClampRotation();
                isUserInput = true;
            }
        }
        else ReturnToOrigin();

        SmoothCollideAndPlace(offsetWanted: true);
    }
}
