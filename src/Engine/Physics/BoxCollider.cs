// A box collider: center and size in the object's local space.
using System.Numerics;

namespace Engine;

public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 _center;
    [SerializeField] Vector3 _size = Vector3.One;

    public BoxCollider() : base(new BoxShape()) { }

    public Vector3 Center { get => _center; set => _center = value; }
    public Vector3 Size { get => _size; set => _size = value; }

    protected override Bounds LocalBounds() => new(_center, _size);

    /// <summary>
    /// The setters change only the fields; the shape takes the new values when SyncShape calls
    /// this. The cast relies on the constructor having passed a BoxShape.
    /// </summary>
    protected override void ApplyShape()
    {
        var s = (BoxShape)Shape;
        s.Center = _center;
        s.Size = _size;
    }
}
