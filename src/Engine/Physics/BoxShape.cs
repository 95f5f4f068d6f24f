// A box collider's shape: centre and size in the owner's local space.
using System.Numerics;

namespace Engine;

public sealed class BoxShape : ColliderShape
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    protected override bool RaycastLocal(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal, out int triangle)
    {
        triangle = -1;
        return RayMath.Box(o, d, Center, Size * 0.5f, out t, out normal);
    }
}
