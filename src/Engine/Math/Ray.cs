// A ray for physics queries and camera picking.
using System.Numerics;

namespace Engine;

/// <summary>A half-line: origin plus a unit direction.</summary>
public struct Ray
{
    Vector3 _direction;

    public Vector3 Origin;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        _direction = MathUtil.SafeNormalize(direction);
    }

    /// <summary>Always of unit length (zero when set to a zero vector).</summary>
    public Vector3 Direction { readonly get => _direction; set => _direction = MathUtil.SafeNormalize(value); }

    public readonly Vector3 GetPoint(float distance) => Origin + _direction * distance;

    public override readonly string ToString() => $"Origin: {Origin}, Dir: {_direction}";
}
