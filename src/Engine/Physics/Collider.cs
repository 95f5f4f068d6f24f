// Base of the collider components. A collider owns one shape for ray queries; the shape is
// registered with Physics while the collider is enabled and its object active in the hierarchy, and
// before each query it takes the object's current placement (LocalToWorldMatrix) and layer, so a
// moved object is hit where it now stands. Serialised state lives in [SerializeField] fields so that
// Instantiate and templates carry it; SyncShape copies it into the shape.
using System.Numerics;

namespace Engine;

public abstract class Collider : Component, ISwitchableComponent
{
    [SerializeField] bool _enabled = true;
    [SerializeField] bool _isTrigger;
    bool _registered;

    /// <summary>The query shape this collider owns.</summary>
    public ColliderShape Shape { get; }

    protected Collider(ColliderShape shape)
    {
        Shape = shape;
        shape.Component = this;
        shape.Owner = this;
    }

    /// <summary>A disabled collider is not hit by queries.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            UpdateRegistration();
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>World-space box around the shape (approximate for rotated shapes).</summary>
    public Bounds Bounds
    {
        get
        {
            var local = LocalBounds();
            var m = Transform.LocalToWorldMatrix;
            var c = Vector3.Transform(local.Center, m);
            var e = local.Extents;
            var x = Vector3.TransformNormal(new Vector3(e.X, 0, 0), m);
            var y = Vector3.TransformNormal(new Vector3(0, e.Y, 0), m);
            var z = Vector3.TransformNormal(new Vector3(0, 0, e.Z), m);
            var ext = Vector3.Abs(x) + Vector3.Abs(y) + Vector3.Abs(z);
            return new Bounds(c, ext * 2f);
        }
    }

    /// <summary>The shape's box in the object's local space.</summary>
    protected abstract Bounds LocalBounds();

    /// <summary>Nearest hit of this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        SyncShape();
        return Shape.Raycast(ray, out hit, maxDistance);
    }

    /// <summary>Copies the serialised settings into the shape (subclasses add theirs).</summary>
    protected virtual void ApplyShape() { }

    internal void SyncShape()
    {
        var go = _gameObject;
        if (go is null) return;
        Shape.Enabled = _enabled;
        Shape.IsTrigger = _isTrigger;
        Shape.Layer = go.Layer;
        Shape.Name = go.Name;
        ApplyShape();
        Shape.Place(go._transform.LocalToWorldMatrix);
    }

    internal override void SetHierarchyActive(bool active) => UpdateRegistration();

    internal override void OnDestroying()
    {
        if (_registered) { Physics.Unregister(Shape); _registered = false; }
    }

    void UpdateRegistration()
    {
        bool want = _enabled && !_destroyed && _gameObject is { _activeInHierarchy: true };
        if (want == _registered) return;
        _registered = want;
        if (want) Physics.Register(Shape);
        else Physics.Unregister(Shape);
    }
}
