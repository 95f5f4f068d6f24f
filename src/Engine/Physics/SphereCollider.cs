// A sphere collider: center and radius in the object's local space.
using System.Numerics;

namespace Engine;

/// <summary>
/// Holds the serialized center and radius and copies them into its SphereShape in ApplyShape, so a
/// changed property reaches ray tests only when the shape is next applied.
/// </summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] Vector3 _center;
    [SerializeField] float _radius = 0.5f;

    public SphereCollider() : base(new SphereShape()) { }

    public Vector3 Center { get => _center; set => _center = value; }
    public float Radius { get => _radius; set => _radius = value; }

    /// <summary>
    /// Passes the diameter for each axis: radius 0.5 gives 1.
    /// </summary>
    protected override Bounds LocalBounds() => new(_center, new Vector3(_radius * 2f));

    protected override void ApplyShape()
    {
        var s = (SphereShape)Shape;
        s.Center = _center;
        s.Radius = _radius;
    }
}
