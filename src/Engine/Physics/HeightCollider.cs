// A terrain-like collider over a height field in the object's local space. The field can be given
// directly or as height-field bytes (a TextAsset; see HeightField.FromBytes).
using System.Numerics;

namespace Engine;

public sealed class HeightCollider : Collider
{
    [SerializeField] HeightField? _field;

    public HeightCollider() : base(new HeightFieldShape()) { }

    public HeightField? Field { get => _field; set => _field = value; }

    /// <summary>The surface height below a world (x, z), or null outside the field.</summary>
    public float? SampleHeight(Vector3 worldPosition)
    {
        if (_field == null) return null;
        var local = Transform.InverseTransformPoint(worldPosition);
        var f = _field;
        if (local.X < f.Origin.X || local.Z < f.Origin.Z ||
            local.X > f.Origin.X + (f.Width - 1) * f.CellSize || local.Z > f.Origin.Z + (f.Depth - 1) * f.CellSize) return null;
        return Transform.TransformPoint(new Vector3(local.X, f.GetHeight(local.X, local.Z), local.Z)).Y;
    }

    protected override Bounds LocalBounds()
    {
        if (_field == null) return default;
        var f = _field;
        var b = new Bounds();
        b.SetMinMax(f.Origin + new Vector3(0, f.MinHeight, 0), f.Origin + new Vector3((f.Width - 1) * f.CellSize, f.MaxHeight, (f.Depth - 1) * f.CellSize));
        return b;
    }

    protected override void CopyFields(Component source, ObjectRemap remap)
    {
        base.CopyFields(source, remap);
        _field = ((HeightCollider)source)._field; // shared, like a mesh
    }

    protected override void ApplyShape()
    {
        var s = (HeightFieldShape)Shape;
        if (!ReferenceEquals(s.Field, _field)) s.Field = _field;
    }
}
