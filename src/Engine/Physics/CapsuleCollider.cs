// A capsule collider: center, radius, total height (caps included) and axis (0 X, 1 Y, 2 Z).
using System.Numerics;

namespace Engine;

public sealed class CapsuleCollider : Collider
{
    [SerializeField] Vector3 _center;
    [SerializeField] float _radius = 0.5f;
    [SerializeField] float _height = 2f;
    [SerializeField] int _direction = 1;

    public CapsuleCollider() : base(new CapsuleShape()) { }

    public Vector3 Center { get => _center; set => _center = value; }
    public float Radius { get => _radius; set => _radius = value; }
    public float Height { get => _height; set => _height = value; }
    public int Direction { get => _direction; set => _direction = value; }

    protected override Bounds LocalBounds()
    {
        // The two caps alone take up twice the radius, so a smaller height is raised to that:
        // radius 0.5 with height 0.8 gives 1.
        float len = MathF.Max(_height, _radius * 2f);
        var size = new Vector3(_radius * 2f);
        // Only the axis component differs from the diameter, so the default fields give (1, 2, 1).
        // Without the clamp, an axis outside 0 to 2 would make the vector indexer throw.
        size[Math.Clamp(_direction, 0, 2)] = len;
        return new Bounds(_center, size);
    }

    protected override void ApplyShape()
    {
        var s = (CapsuleShape)Shape;
        s.Center = _center;
        s.Radius = _radius;
        s.Height = _height;
        s.Direction = _direction;
    }
}
