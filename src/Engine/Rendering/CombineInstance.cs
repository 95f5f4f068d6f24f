// One mesh (or submesh) to combine, with the transform it is placed by.
using System.Numerics;

namespace Engine;

public struct CombineInstance
{
    public Mesh Mesh;
    public int SubMeshIndex;
    public Matrix4x4 Transform;

    public CombineInstance(Mesh mesh, int subMeshIndex = 0) { Mesh = mesh; SubMeshIndex = subMeshIndex; Transform = Matrix4x4.Identity; }
    public CombineInstance(Mesh mesh, int subMeshIndex, Matrix4x4 transform) { Mesh = mesh; SubMeshIndex = subMeshIndex; Transform = transform; }
}
