// A mesh collider's shape: ray tests against the mesh's triangles through a bounding-volume tree,
// rebuilt when the mesh changes.
using System.Numerics;

namespace Engine;

public sealed class MeshShape : ColliderShape
{
    Mesh? _mesh;
    int _builtVersion = -1;
    TriangleBvh? _bvh;

    public Mesh? Mesh { get => _mesh; set { _mesh = value; _bvh = null; } }

    protected override bool RaycastLocal(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal, out int triangle)
    {
        t = 0; normal = default; triangle = -1;
        if (_mesh == null) return false;
        if (_bvh == null || _builtVersion != _mesh.Version)
        {
            _bvh = new TriangleBvh(_mesh.Vertices, _mesh.Triangles);
            _builtVersion = _mesh.Version;
        }
        if (!_bvh.Raycast(o, d, maxT, out t, out triangle)) return false;
        normal = _bvh.TriangleNormal(triangle);
        return true;
    }
}
