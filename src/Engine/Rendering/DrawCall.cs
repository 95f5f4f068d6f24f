// One draw of a camera's last frame: what was drawn, with which material, in which queue, and its
// distance along the camera's forward axis.
using System.Numerics;

namespace Engine;

/// <summary>One draw of a camera's last frame: what was drawn, with which material, in which queue,
/// and its distance along the camera's forward axis.</summary>
public readonly struct DrawCall
{
    public readonly Renderer? Renderer;
    public readonly Mesh Mesh;
    public readonly int SubMesh;
    public readonly Material Material;
    public readonly Matrix4x4 Matrix;
    public readonly int Queue;
    public readonly float Distance;
    public readonly int SortingOrder;
    public readonly int Pass;
    internal readonly int Sequence;

    internal DrawCall(Renderer? renderer, Mesh mesh, int subMesh, Material material, in Matrix4x4 matrix, int queue,
        float distance, int sortingOrder, int sequence, int pass = 0)
    {
        Renderer = renderer; Mesh = mesh; SubMesh = subMesh; Material = material; Matrix = matrix;
        Queue = queue; Distance = distance; SortingOrder = sortingOrder; Sequence = sequence; Pass = pass;
    }

    public bool IsTransparent => Queue >= Material.TransparentQueue;

    public override string ToString() => $"{Renderer?.Name ?? Mesh.Name} [{SubMesh}] {Material.Name} q{Queue} d{Distance:F2}";
}
