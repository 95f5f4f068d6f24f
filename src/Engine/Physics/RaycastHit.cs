// The record of a ray hit.
using System.Numerics;

namespace Engine;

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    /// <summary>The collider component hit (null for a shape registered on its own).</summary>
    public Collider? Collider;
    /// <summary>The transform of the collider's object (null for a shape registered on its own).</summary>
    public Transform? Transform;
    /// <summary>The shape hit.</summary>
    public ColliderShape? Shape;
    /// <summary>The hit triangle of a mesh or height collider; -1 for other shapes.</summary>
    public int TriangleIndex;
}
