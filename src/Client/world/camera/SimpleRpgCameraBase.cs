// The follow camera that orbits the own unit: yaw and pitch around the target, a wanted and a
// smoothed distance, an offset look point, a return to a rest orientation, and what it does about
// scenery in the way (pull in, or fade it). It has no frame work of its own: the game camera
// controller calls UpdateR in its frame tick and LateUpdateR in its late tick. The mouse and the
// touch variants differ only in how input turns into rotation and zoom.
using System.Numerics;
using Engine;

namespace Client.World;

public abstract class SimpleRpgCameraBase : Behaviour
{
    public Transform? target;
    public int collisionLayers;
    public CameraCollisionStyle collisionStyle = CameraCollisionStyle.RPG;
    public float collisionAlpha = 0.15f;
    public float collisionFadeSpeed = 10f;
    public bool allowRotation = true;
    public bool invertX;
    public bool invertY;
    public bool stayBehindTarget;
    public Vector2 targetOffset = Vector2.Zero;
    public bool rotateObjects = true;
    public List<Transform> objectsToRotate = new();
    public bool fadeObjects = true;
    public float fadeDistance = 1.5f;
    public List<Renderer> objectsToFade = new();
    public Vector2 originRotation = Vector2.Zero;
    public bool returnToOrigin = true;
    public float returnSmoothing = 3f;
    public float distance = 5f;
    public float minDistance;
    public float maxDistance = 10f;
    public bool canShowTargeting;
    public bool isShowTargeting;
    public Vector2 sensitivity = new(3f, 3f);
    public float zoomSpeed = 1f;
    public float zoomSmoothing = 16f;
    public float minAngle = -90f;
    public float maxAngle = 90f;
    public List<Material> _faded_mats = new();
    public List<Material> _current_faded_mats = new();
    public bool _allowScrollWheel = true;
    public bool _controllable = true;
    public bool isUserInput;

    protected float _wanted_distance;
    protected Quaternion _rotation = Quaternion.Identity;
    protected Vector2 _input_rotation;
    protected Transform _t = null!;

    /// <summary>Below this distance from full alpha a fading-back material is set opaque: a
    /// fractional step toward 1 alone never lands on exactly 1.</summary>
    const float OpaqueSnap = 1f / 255f;

    static readonly object?[] s_noArgs = [];
    readonly List<RaycastHit> _hits = new();
    readonly HashSet<Renderer> _ownMaterials = new();

    public bool AllowScrollWheel { get => _allowScrollWheel; set => _allowScrollWheel = value; }
    public bool Controllable { get => _controllable; set => _controllable = value; }

    protected abstract string StartWarning { get; }

    public abstract void UpdateR();
    public abstract void LateUpdateR();

    public virtual void ResetParam()
    {
        _wanted_distance = distance;
        _input_rotation = originRotation;
    }

    public virtual float GetWantedDistance() => _wanted_distance;
    public virtual void SetWantedDistance(float value) => _wanted_distance = value;

    /// <summary>One late tick with an instant return to the rest orientation.</summary>
    public virtual void FinishNow()
    {
        float keptSmoothing = returnSmoothing;
        bool keptBehind = stayBehindTarget;
        stayBehindTarget = false;
        returnSmoothing = 1e8f;
        LateUpdateR();
        returnSmoothing = keptSmoothing;
        stayBehindTarget = keptBehind;
    }

    /// <summary>The current yaw and pitch (x yaw, y pitch), in degrees.</summary>
    public Vector2 InputRotation => _input_rotation;

    protected override void Awake() => _t = Transform;

    protected override void Start()
    {
        _wanted_distance = distance;
        _input_rotation = originRotation;
        if (target == null || !target) Debug.LogWarning(StartWarning);
    }

    protected bool HasTarget => target != null && target;

    /// <summary>Keeps the yaw within half a turn of the rest yaw, so the return takes the short way.</summary>
    protected void ClampRotation()
    {
        if (originRotation.X < -180f) originRotation.X += 360f;
        else if (originRotation.X > 180f) originRotation.X -= 360f;
        float d = _input_rotation.X - originRotation.X;
        if (d < -180f) _input_rotation.X += 360f;
        else if (d > 180f) _input_rotation.X -= 360f;
    }

    protected void UpdateRotationFromInput() =>
        _rotation = MathUtil.Euler(new Vector3(_input_rotation.Y, _input_rotation.X, 0f));

    protected void TurnObjects()
    {
        if (!rotateObjects) return;
        var yaw = MathUtil.Euler(new Vector3(0f, _input_rotation.X, 0f));
        foreach (var t in objectsToRotate)
            if (t != null && t) t.Rotation = yaw;
    }

    /// <summary>Adds yaw and pitch input in degrees, wraps and clamps, and turns the camera.</summary>
    protected void Rotate(float yawDelta, float pitchDelta)
    {
        _input_rotation.X += yawDelta;
        ClampRotation();
        _input_rotation.Y = Math.Clamp(_input_rotation.Y + pitchDelta, minAngle, maxAngle);
        UpdateRotationFromInput();
    }

    /// <summary>No rotation input: follow the target's yaw when asked, drift back to the rest orientation.</summary>
    protected void ReturnToOrigin()
    {
        if (stayBehindTarget)
        {
            originRotation.X = target!.EulerAngles.Y;
            ClampRotation();
        }
        if (returnToOrigin)
            _input_rotation = Vector2.Lerp(_input_rotation, originRotation, Math.Clamp(returnSmoothing * Time.DeltaTime, 0f, 1f));
        UpdateRotationFromInput();
        isUserInput = false;
    }

    protected void CheckCloseZoom()
    {
        if (canShowTargeting && distance < 5f && !isShowTargeting)
        {
            isShowTargeting = true;
            WorldServices.Scripts.Call("biz_showAva_main.ShowWin", s_noArgs);
        }
    }

    /// <summary>Objects close to the camera fade out: opaque one unit beyond fadeDistance, clear at it.</summary>
    protected void FadeObjects()
    {
        float alpha = fadeObjects ? Math.Clamp(distance - fadeDistance, 0f, 1f) : 1f;
        foreach (var r in objectsToFade)
        {
            if (r == null || !r) continue;
            OwnMaterials(r);
            for (int i = 0; i < r.MaterialCount; i++)
            {
                var m = r.GetSharedMaterial(i);
                if (m == null) continue;
                var c = m.Color;
                c.A = alpha;
                m.Color = c;
            }
        }
    }

    /// <summary>Materials no longer in the way fade back to opaque and, once opaque, leave the
    /// faded list (one a frame).</summary>
    protected void FadeBack()
    {
        if (collisionStyle != CameraCollisionStyle.TopDown) return;
        float f = Time.DeltaTime * collisionFadeSpeed;
        for (int i = 0; i < _faded_mats.Count; i++)
        {
            var m = _faded_mats[i];
            if (_current_faded_mats.Contains(m)) continue;
            if (m == null || !m)
            {
                _faded_mats.RemoveAt(i);
                return;
            }
            var c = m.Color;
            if (c.A == 1f)
            {
                _faded_mats.RemoveAt(i);
                return;
            }
            var opaque = c;
            opaque.A = 1f;
            c = Color.Lerp(c, opaque, f);
            if (1f - c.A < OpaqueSnap) c.A = 1f;
            m.Color = c;
        }
    }

    /// <summary>Steps 4 to 7 of the late tick: smoothing, collision, placement. With
    /// <paramref name="offsetWanted"/> the wanted point of the line test carries the look point's
    /// offset (mouse variant); without it, it lies straight behind the target (touch variant).</summary>
    protected void SmoothCollideAndPlace(bool offsetWanted)
    {
        float dt = Time.DeltaTime;
        distance = Math.Clamp(MathUtil.Lerp(distance, _wanted_distance, dt * zoomSmoothing), minDistance, maxDistance);
        var at = target!.Position;
        var up = new Vector3(0f, targetOffset.Y, 0f);
        var look = at + Vector3.Transform(new Vector3(targetOffset.X, 0f, 0f), _rotation) + up;
        var wanted = offsetWanted
            ? at + Vector3.Transform(new Vector3(targetOffset.X, 0f, -0.2f - _wanted_distance), _rotation) + up
            : at + Vector3.Transform(new Vector3(0f, 0f, -0.2f - _wanted_distance), _rotation);

        if (collisionStyle == CameraCollisionStyle.RPG)
        {
            // Pulled in front of what blocks the view, but never past the look point: a hit closer
            // than the 0.2 margin would otherwise put the camera in front of its target.
            if (Physics.Linecast(look, wanted, out var hit, collisionLayers))
                distance = Math.Max(Vector3.Distance(look, hit.Point) - 0.2f, 0f);
        }
        else
        {
            _current_faded_mats.Clear();
            var dir = _t.Position - at;
            if (dir.LengthSquared() > 0f)
            {
                Physics.RaycastAll(new Ray(at, dir), _hits, maxDistance, collisionLayers);
                foreach (var hit in _hits)
                {
                    var r = hit.Transform != null ? hit.Transform.GameObject.GetComponent<Renderer>() : null;
                    if (r == null || !r) continue;
                    OwnMaterials(r);
                    for (int i = 0; i < r.MaterialCount; i++)
                    {
                        var m = r.GetSharedMaterial(i);
                        if (m == null) continue;
                        _current_faded_mats.Add(m);
                        var c = m.Color;
                        var faded = c;
                        faded.A = collisionAlpha;
                        m.Color = Color.Lerp(c, faded, dt * collisionFadeSpeed);
                        if (!_faded_mats.Contains(m)) _faded_mats.Add(m);
                    }
                }
            }
        }

        _t.Position = at + Vector3.Transform(new Vector3(targetOffset.X, 0f, -distance), _rotation) + up;
        _t.Rotation = _rotation;
    }

    /// <summary>Gives the renderer its own copies of its materials once, so fading one object
    /// leaves the others that share its materials alone.</summary>
    void OwnMaterials(Renderer r)
    {
        if (_ownMaterials.Add(r)) _ = r.Materials;
    }
}
