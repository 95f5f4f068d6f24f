// A capsule collider's shape: centre, radius, height and axis in the owner's local space.
using System.Numerics;

namespace Engine;

public sealed class CapsuleShape : ColliderShape
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    /// <summary>Total height including both caps.</summary>
    public float Height { get; set; } = 2f;
    /// <summary>Axis: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction { get; set; } = 1;

    protected override bool RaycastLocal(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal, out int triangle)
    {
        triangle = -1;
        float half = MathF.Max(0f, Height * 0.5f - Radius);
        var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        return RayMath.Capsule(o, d, Center - axis * half, Center + axis * half, Radius, out t, out normal);
    }
}
