// An infinite plane: unit normal and signed distance from the origin (dot(normal, p) + distance = 0).
// Outside the Engine namespace, a file that also imports System.Numerics names it Engine.Plane.
using System.Numerics;

namespace Engine;

public struct Plane
{
    Vector3 _normal;

    public float Distance;

    public Plane(Vector3 normal, Vector3 point)
    {
        _normal = MathUtil.SafeNormalize(normal);
        Distance = -Vector3.Dot(_normal, point);
    }

    public Plane(Vector3 normal, float distance)
    {
        _normal = MathUtil.SafeNormalize(normal);
        Distance = distance;
    }

    /// <summary>Plane through three points; the normal is Cross(b - a, c - a) normalised.</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        _normal = MathUtil.SafeNormalize(Vector3.Cross(b - a, c - a));
        Distance = -Vector3.Dot(_normal, a);
    }

    public Vector3 Normal { readonly get => _normal; set => _normal = MathUtil.SafeNormalize(value); }

    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(_normal, point) + Distance;
    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;
    public readonly bool SameSide(Vector3 a, Vector3 b) => GetSide(a) == GetSide(b);
    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - _normal * GetDistanceToPoint(point);
    public readonly Plane Flipped => new(-_normal, -Distance);

    /// <summary>Intersects a ray with the plane. Returns true for a hit in front of the origin;
    /// `enter` is the distance along the ray (negative when the plane is behind, 0 when parallel).</summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float vdot = Vector3.Dot(ray.Direction, _normal);
        float ndot = -Vector3.Dot(ray.Origin, _normal) - Distance;
        if (MathF.Abs(vdot) < 1e-7f)
        {
            enter = 0f;
            return false;
        }
        enter = ndot / vdot;
        return enter > 0f;
    }
}
