// The follow camera with touches: one finger orbits and sets the rest orientation, a second
// moving finger orbits without it, two fingers pinch to zoom (spreading zooms in).
using System.Numerics;
using Engine;

namespace Client.World;

[ComponentType]
public class SimpleRpgCameraMobile : SimpleRpgCameraBase
{
    public float _previous_distance;
    // Whether the two fingers of a pinch have a measured start; a pinch whose first frame went
    // unseen (input switched off, a dropped Began) starts from the fingers' current spread.
    bool _pinching;

    protected override string StartWarning => "MobileSimpleRpgCamera: No initial target set";

    public override void UpdateR()
    {
        if (HasTarget) FadeObjects();
        FadeBack();
    }

    public override void LateUpdateR()
    {
        if (!HasTarget) return;
        int count = Input.TouchCount;
        if (AllowScrollWheel && Controllable && count == 2)
        {
            var t0 = Input.GetTouch(0);
            var t1 = Input.GetTouch(1);
            float d = Vector2.Distance(t0.Position, t1.Position);
            if (t0.Phase == TouchPhase.Began || t1.Phase == TouchPhase.Began || !_pinching)
            {
                _previous_distance = d;
                _pinching = true;
                CheckCloseZoom();
            }
            else if (t0.Phase == TouchPhase.Moved || t1.Phase == TouchPhase.Moved)
            {
                _wanted_distance += (_previous_distance - d) * zoomSpeed;
                _previous_distance = d;
                CheckCloseZoom();
            }
        }
        else _pinching = false;
        _wanted_distance = Math.Clamp(_wanted_distance, minDistance, maxDistance);

        bool rotating = allowRotation &&
            ((count == 1 && Input.GetTouch(0).Phase == TouchPhase.Moved)
             || (count == 2 && Input.GetTouch(1).Phase == TouchPhase.Moved));
        if (rotating)
        {
            if (Controllable)
            {
                var delta = Input.GetTouch(count == 1 ? 0 : 1).DeltaPosition;
                float dx = invertX ? -delta.X : delta.X;
                float dy = invertY ? delta.Y : -delta.Y;
                Rotate(dx * sensitivity.X, dy * sensitivity.Y);
                if (count == 1)
                {
                    TurnObjects();
                    originRotation = _input_rotation;
                    ClampRotation();
                }
                isUserInput = true;
            }
        }
        else if (count == 0 || !Controllable) ReturnToOrigin();

        SmoothCollideAndPlace(offsetWanted: false);
    }
}
