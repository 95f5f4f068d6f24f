// A sphere collider's shape: centre and radius in the owner's local space.
using System.Numerics;

namespace Engine;

public sealed class SphereShape : ColliderShape
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    protected override bool RaycastLocal(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal, out int triangle)
    {
        triangle = -1;
        return RayMath.Sphere(o, d, Center, Radius, out t, out normal);
    }
}
