// A height collider's shape: ray tests against a height field.
using System.Numerics;

namespace Engine;

public sealed class HeightFieldShape : ColliderShape
{
    public HeightField? Field { get; set; }

    protected override bool RaycastLocal(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal, out int triangle)
    {
        t = 0; normal = default; triangle = -1;
        return Field != null && Field.Raycast(o, d, maxT, out t, out normal);
    }
}
