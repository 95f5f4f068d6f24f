// A ray with a unit direction, and the record of a ray hit.
using System.Numerics;

namespace Engine;

public struct Ray
{
    Vector3 _direction;
    public Vector3 Origin;

    public Ray(Vector3 origin, Vector3 direction) { Origin = origin; _direction = Normalize(direction); }

    /// <summary>Always of length 1 (a zero vector stays zero).</summary>
    public Vector3 Direction { readonly get => _direction; set => _direction = Normalize(value); }

    public readonly Vector3 GetPoint(float distance) => Origin + _direction * distance;

    static Vector3 Normalize(Vector3 v) { float l = v.Length(); return l > 0 ? v / l : v; }

    public override readonly string ToString() => $"Origin: {Origin}, Dir: {_direction}";
}

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;
    /// <summary>The hit triangle of a mesh or height collider; -1 for other shapes.</summary>
    public int TriangleIndex;
}
