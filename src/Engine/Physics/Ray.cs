// The record of a ray hit.
using System.Numerics;

namespace Engine;

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;
    /// <summary>The hit triangle of a mesh or height collider; -1 for other shapes.</summary>
    public int TriangleIndex;
}
