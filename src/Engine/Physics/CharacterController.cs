// The capsule of a walking character (upright: center, radius, height). Move only moves the object:
// there are no dynamics and no sliding along walls. IsGrounded is answered by a short downward ray
// from the bottom of the capsule against the other colliders.
using System.Numerics;

namespace Engine;

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

public sealed class CharacterController : Collider
{
    [SerializeField] Vector3 _center;
    [SerializeField] float _radius = 0.5f;
    [SerializeField] float _height = 2f;
    [SerializeField] float _slopeLimit = 45f;
    [SerializeField] float _stepOffset = 0.3f;
    [SerializeField] float _skinWidth = 0.08f;
    CollisionFlags _flags;

    public CharacterController() : base(new CapsuleShape { Direction = 1 }) { }

    public Vector3 Center { get => _center; set => _center = value; }
    public float Radius { get => _radius; set => _radius = value; }
    public float Height { get => _height; set => _height = value; }
    public float SlopeLimit { get => _slopeLimit; set => _slopeLimit = value; }
    public float StepOffset { get => _stepOffset; set => _stepOffset = value; }
    public float SkinWidth { get => _skinWidth; set => _skinWidth = value; }

    /// <summary>Motion per second of the last Move.</summary>
    public Vector3 Velocity { get; private set; }

    public CollisionFlags CollisionFlags => _flags;

    /// <summary>Moves the object by <paramref name="motion"/> (world space).</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        Transform.Position += motion;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? motion / dt : Vector3.Zero;
        _flags = IsGrounded ? CollisionFlags.Below : CollisionFlags.None;
        return _flags;
    }

    /// <summary>Moves by <paramref name="speed"/> per second over this frame (gravity is not simulated).</summary>
    public bool SimpleMove(Vector3 speed)
    {
        Move(speed * Time.DeltaTime);
        return IsGrounded;
    }

    /// <summary>True when another collider lies within the skin width (plus a small margin) below the capsule's bottom.</summary>
    public bool IsGrounded
    {
        get
        {
            if (!Enabled || _gameObject is null || !_gameObject.ActiveInHierarchy) return false;
            var t = Transform;
            var scale = t.LossyScale;
            float halfHeight = MathF.Max(_height * 0.5f, _radius) * MathF.Abs(scale.Y);
            var bottom = t.TransformPoint(_center) - new Vector3(0, halfHeight, 0);
            const float lift = 0.05f;
            var ray = new Ray(bottom + new Vector3(0, lift, 0), -Vector3.UnitY);
            int mask = Physics.DefaultRaycastLayers;
            return Physics.Raycast(ray, out _, lift + _skinWidth + 0.02f, mask, Shape);
        }
    }

    protected override Bounds LocalBounds() => new(_center, new Vector3(_radius * 2f, MathF.Max(_height, _radius * 2f), _radius * 2f));

    protected override void ApplyShape()
    {
        var s = (CapsuleShape)Shape;
        s.Center = _center;
        s.Radius = _radius;
        s.Height = _height;
        s.Direction = 1;
    }
}
