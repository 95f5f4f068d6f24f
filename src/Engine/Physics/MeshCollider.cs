// A mesh collider: the triangles of a mesh in the object's local space (front faces only).
namespace Engine;

public sealed class MeshCollider : Collider
{
    [SerializeField] Mesh? _sharedMesh;

    public MeshCollider() : base(new MeshShape()) { }

    public Mesh? SharedMesh { get => _sharedMesh; set => _sharedMesh = value; }

    /// <summary>Same as SharedMesh.</summary>
    public Mesh? Mesh { get => _sharedMesh; set => _sharedMesh = value; }

    protected override Bounds LocalBounds() => _sharedMesh?.Bounds ?? default;

    protected override void CopyFields(Component source, ObjectRemap remap)
    {
        base.CopyFields(source, remap);
        _sharedMesh = ((MeshCollider)source)._sharedMesh;
    }

    protected override void ApplyShape()
    {
        var s = (MeshShape)Shape;
        if (!ReferenceEquals(s.Mesh, _sharedMesh)) s.Mesh = _sharedMesh;
    }
}
