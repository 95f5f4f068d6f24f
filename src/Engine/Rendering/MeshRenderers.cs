// Static meshes: a MeshFilter holds the mesh, a MeshRenderer on the same object draws it, one
// material per submesh (submesh i with material i; extra materials draw the last submesh again).
using System.Numerics;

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

[ComponentType]
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    MeshFilter? Filter
    {
        get
        {
            if (_filter is null || _filter._destroyed) _filter = GameObject.GetComponent<MeshFilter>();
            return _filter;
        }
    }

    internal override Bounds ComputeWorldBounds()
    {
        var mesh = Filter?.SharedMesh;
        if (mesh is null) return new Bounds { Center = Transform.Position };
        return TransformBounds(mesh.Bounds, Transform.LocalToWorldMatrix);
    }

    internal override bool PrepareDraw(Camera camera, out Mesh? mesh, out Matrix4x4 localToWorld)
    {
        mesh = Filter?.SharedMesh;
        localToWorld = Transform.LocalToWorldMatrix;
        return mesh is not null && !mesh._destroyed;
    }
}
