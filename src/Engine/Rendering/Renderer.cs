// Base of everything a camera draws. A renderer is drawn while it is enabled and its object is
// active in the hierarchy, by every camera whose culling mask holds the object's layer, when its
// bounds are inside the camera's view and within the layer's cull distance.
//
// Materials: SharedMaterial(s) are the assets as assigned, shared by every renderer that uses
// them. Material(s) give this renderer its own copies, made on first access (named
// "<name> (Instance)"); changing a copy changes only this renderer.
using System.Numerics;

namespace Engine;

public abstract class Renderer : Component
{
    static readonly List<Renderer> s_active = [];

    [SerializeField] bool _enabled = true;
    [SerializeField] Material?[] _materials = [];
    [SerializeField] int _sortingOrder;
    [SerializeField] int _sortingLayerId;
    bool[] _instanced = [];
    int _activeIndex = -1;

    internal static List<Renderer> Active => s_active;

    public bool Enabled { get => _enabled; set => _enabled = value; }

    [SerializeField] int _lightmapIndex = -1;
    [SerializeField] Vector4 _lightmapScaleOffset = new(1f, 1f, 0f, 0f);

    /// <summary>The scene light map this renderer reads (-1: none; see LightmapSettings).</summary>
    public int LightmapIndex { get => _lightmapIndex; set => _lightmapIndex = value; }

    /// <summary>Scale (xy) and offset (zw) of the second UV set into its light map.</summary>
    public Vector4 LightmapScaleOffset { get => _lightmapScaleOffset; set => _lightmapScaleOffset = value; }

    /// <summary>Orders transparent draws of the same queue (higher draws later, on top).</summary>
    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }
    public int SortingLayerId { get => _sortingLayerId; set => _sortingLayerId = value; }

    /// <summary>True when a camera drew it in the last rendered frame.</summary>
    public bool IsVisible => _visibleFrame >= 0 && _visibleFrame >= RenderPipeline.LastRenderedFrame;
    internal int _visibleFrame = -1;

    // ---- materials ----

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) { _materials = [value]; _instanced = [false]; }
            else { _materials[0] = value; EnsureFlags(); _instanced[0] = false; }
        }
    }

    /// <summary>The shared materials (a new array; assigning replaces them all).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set { _materials = value == null ? [] : (Material?[])value.Clone(); _instanced = new bool[_materials.Length]; }
    }

    /// <summary>This renderer's own copy of its first material (made on first access).</summary>
    public Material? Material
    {
        get
        {
            if (_materials.Length == 0 || _materials[0] is null) return null;
            return Instance(0);
        }
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials (made on first access).</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++) if (_materials[i] is not null) Instance(i);
            return (Material?[])_materials.Clone();
        }
        set => SharedMaterials = value;
    }

    public int MaterialCount => _materials.Length;

    /// <summary>Material i as drawn (shared or this renderer's copy), without making a copy.</summary>
    public Material? GetSharedMaterial(int index) => (uint)index < (uint)_materials.Length ? _materials[index] : null;

    /// <summary>Fills `results` with the materials as drawn, without allocating.</summary>
    public void GetSharedMaterials(List<Material?> results)
    {
        results.Clear();
        for (int i = 0; i < _materials.Length; i++) results.Add(_materials[i]);
    }

    Material Instance(int i)
    {
        EnsureFlags();
        var m = _materials[i]!;
        if (_instanced[i]) return m;
        var copy = new Material(m) { Name = m.Name + " (Instance)" };
        _materials[i] = copy;
        _instanced[i] = true;
        return copy;
    }

    void EnsureFlags()
    {
        if (_instanced.Length != _materials.Length) Array.Resize(ref _instanced, _materials.Length);
    }

    protected override void CopyFields(Component source, ObjectRemap remap)
    {
        base.CopyFields(source, remap);
        // A copy starts out sharing the original's current materials (copies included).
        _instanced = new bool[_materials.Length];
    }

    // ---- bounds and drawing ----

    /// <summary>The world-space box around what the renderer draws.</summary>
    public Bounds Bounds => ComputeWorldBounds();

    internal abstract Bounds ComputeWorldBounds();

    /// <summary>Gets the mesh to draw for `camera` and the matrix to draw it with; false draws nothing.</summary>
    internal abstract bool PrepareDraw(Camera camera, out Mesh? mesh, out Matrix4x4 localToWorld);

    /// <summary>The world box of a local box under a matrix.</summary>
    public static Bounds TransformBounds(Bounds local, in Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { Center = c, Extents = ext };
    }

    internal override void SetHierarchyActive(bool active)
    {
        if (active)
        {
            if (_activeIndex >= 0) return;
            _activeIndex = s_active.Count;
            s_active.Add(this);
        }
        else
        {
            if (_activeIndex < 0) return;
            int last = s_active.Count - 1;
            var moved = s_active[last];
            s_active[_activeIndex] = moved;
            moved._activeIndex = _activeIndex;
            s_active.RemoveAt(last);
            _activeIndex = -1;
        }
    }

    internal override void OnDestroying() => SetHierarchyActive(false);
}
