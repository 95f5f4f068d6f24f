// Collider shapes for ray queries (no dynamics). Each shape sits on a layer, can be disabled or be
// a trigger, and is placed in the world by LocalToWorld; queries transform the ray into the shape's
// local space, so rotation and scale (also non-uniform) are honoured and distances stay world distances.
// The collider components (BoxCollider...) own one shape each and keep it in line with their object.
using System.Numerics;

namespace Engine;

public abstract class ColliderShape
{
    Matrix4x4 _localToWorld = Matrix4x4.Identity, _worldToLocal = Matrix4x4.Identity;

    public string Name { get; set; } = "";
    /// <summary>Layer 0..31 (the owning object's layer).</summary>
    public int Layer { get; set; }
    public bool Enabled { get; set; } = true;
    public bool IsTrigger { get; set; }
    /// <summary>What the shape belongs to, reported back with hits.</summary>
    public object? Owner { get; set; }

    /// <summary>The component that owns this shape; set by the component.</summary>
    internal Collider? Component;

    public Matrix4x4 LocalToWorld
    {
        get => _localToWorld;
        set
        {
            _localToWorld = value;
            if (!Matrix4x4.Invert(value, out _worldToLocal)) _worldToLocal = default;
        }
    }

    /// <summary>Moves the shape only when the placement changed (saves the inverse).</summary>
    internal void Place(in Matrix4x4 localToWorld)
    {
        if (localToWorld != _localToWorld) LocalToWorld = localToWorld;
    }

    /// <summary>Nearest hit of a unit-direction ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (_worldToLocal == default) return false; // degenerate (zero-scale) placement
        var o = Vector3.Transform(ray.Origin, _worldToLocal);
        var d = Vector3.TransformNormal(ray.Direction, _worldToLocal);
        if (!RaycastLocal(o, d, maxDistance, out float t, out var n, out int tri) || t > maxDistance) return false;
        var worldNormal = Vector3.TransformNormal(n, Matrix4x4.Transpose(_worldToLocal));
        float len = worldNormal.Length();
        hit = new RaycastHit
        {
            Point = ray.GetPoint(t),
            Normal = len > 0 ? worldNormal / len : n,
            Distance = t,
            Shape = this,
            Collider = Component,
            Transform = Component?._gameObject?._transform,
            TriangleIndex = tri,
        };
        return true;
    }

    /// <summary>The shape's test in local space; t is the parameter along the (non-unit) local direction.</summary>
    protected abstract bool RaycastLocal(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal, out int triangle);

    public override string ToString() => $"{GetType().Name} '{Name}' (layer {Layer})";
}
