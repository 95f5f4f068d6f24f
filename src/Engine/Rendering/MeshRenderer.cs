// Draws the mesh of the MeshFilter on the same object with the renderer's materials.
using System.Numerics;

namespace Engine;

/// <summary>
/// Supplies the base Renderer with bounds, mesh and matrix, found through the MeshFilter on the
/// same object.
/// </summary>
[ComponentType]
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    MeshFilter? Filter
    {
        get
        {
            // Cached until the filter is destroyed, then looked up again; a missing filter is
            // searched for on each call.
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
        // SharedMesh, because reading Mesh would make a private copy.
        mesh = Filter?.SharedMesh;
        localToWorld = Transform.LocalToWorldMatrix;
        return mesh is not null && !mesh._destroyed;
    }
}
