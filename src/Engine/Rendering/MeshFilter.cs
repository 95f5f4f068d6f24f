// The component that holds the mesh a MeshRenderer on the same object draws.
namespace Engine;

[ComponentType]
public sealed class MeshFilter : Component
{
    [SerializeField] Mesh? _mesh;
    bool _ownsCopy;

    /// <summary>The mesh as assigned (shared with other filters).</summary>
    public Mesh? SharedMesh
    {
        get => _mesh;
        set { _mesh = value; _ownsCopy = false; }
    }

    /// <summary>This filter's own copy of the mesh, made on first access.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_mesh is null || _ownsCopy) return _mesh;
            _mesh = new Mesh(_mesh);
            _mesh.Name = _mesh.Name + " Instance";
            _ownsCopy = true;
            return _mesh;
        }
        set => SharedMesh = value;
    }
}
