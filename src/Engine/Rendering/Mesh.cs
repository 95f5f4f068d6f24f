// Mesh data: vertex streams, triangle lists per submesh, bone weights and bind poses.
// Every change bumps Version so a renderer knows when to upload again. The array properties
// hand out copies, as callers tend to edit and assign back; the span accessors read in place.
using System.Numerics;

namespace Engine;

[TemplateAsset]
public sealed class Mesh : EngineObject
{
    Vector3[] _vertices = [];
    Vector3[] _normals = [];
    Vector4[] _tangents = [];
    Vector2[] _uv = [];
    Vector2[] _uv2 = [];
    Color[] _colors = [];
    BoneWeight[] _boneWeights = [];
    Matrix4x4[] _bindPoses = [];
    List<int[]> _subMeshes = [[]];

    /// <summary>Bumped by every change of the data.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; set; }

    public Mesh() { }

    public Mesh(string name) { Name = name; }

    /// <summary>A deep copy of another mesh's data.</summary>
    public Mesh(Mesh other)
    {
        Name = other.Name;
        CopyFrom(other);
    }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices { get => (Vector3[])_vertices.Clone(); set { _vertices = Copy(value); Touch(); } }
    public Vector3[] Normals { get => (Vector3[])_normals.Clone(); set { _normals = Copy(value); Touch(); } }
    public Vector4[] Tangents { get => (Vector4[])_tangents.Clone(); set { _tangents = Copy(value); Touch(); } }
    public Vector2[] UV { get => (Vector2[])_uv.Clone(); set { _uv = Copy(value); Touch(); } }
    public Vector2[] UV2 { get => (Vector2[])_uv2.Clone(); set { _uv2 = Copy(value); Touch(); } }
    public Color[] Colors { get => (Color[])_colors.Clone(); set { _colors = Copy(value); Touch(); } }
    public BoneWeight[] BoneWeights { get => (BoneWeight[])_boneWeights.Clone(); set { _boneWeights = Copy(value); Touch(); } }
    public Matrix4x4[] BindPoses { get => (Matrix4x4[])_bindPoses.Clone(); set { _bindPoses = Copy(value); Touch(); } }

    public ReadOnlySpan<Vector3> VertexSpan => _vertices;
    public ReadOnlySpan<Vector3> NormalSpan => _normals;
    public ReadOnlySpan<Vector4> TangentSpan => _tangents;
    public ReadOnlySpan<Vector2> UVSpan => _uv;
    public ReadOnlySpan<Vector2> UV2Span => _uv2;
    public ReadOnlySpan<Color> ColorSpan => _colors;
    public ReadOnlySpan<BoneWeight> BoneWeightSpan => _boneWeights;
    public ReadOnlySpan<Matrix4x4> BindPoseSpan => _bindPoses;

    /// <summary>Number of submeshes; growing adds empty ones, shrinking drops the last ones.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            if (value < 1) value = 1;
            while (_subMeshes.Count < value) _subMeshes.Add([]);
            if (_subMeshes.Count > value) _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            Touch();
        }
    }

    /// <summary>Every submesh's triangles in order; setting makes a single submesh.</summary>
    public int[] Triangles
    {
        get
        {
            int n = 0;
            foreach (var s in _subMeshes) n += s.Length;
            var all = new int[n];
            int at = 0;
            foreach (var s in _subMeshes) { s.CopyTo(all, at); at += s.Length; }
            return all;
        }
        set
        {
            if (!CheckTriangles(value)) return;
            _subMeshes.Clear();
            _subMeshes.Add((int[])value.Clone());
            Touch();
            RecalculateBounds();
        }
    }

    public int[] GetTriangles(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Count)
        {
            Debug.LogError($"Mesh '{Name}': submesh index {subMesh} out of range (count {_subMeshes.Count})");
            return [];
        }
        return (int[])_subMeshes[subMesh].Clone();
    }

    public ReadOnlySpan<int> GetTriangleSpan(int subMesh) =>
        (uint)subMesh < (uint)_subMeshes.Count ? _subMeshes[subMesh] : ReadOnlySpan<int>.Empty;

    /// <summary>Sets one submesh's triangles; the list must hold whole triangles of existing vertices.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Count)
        {
            Debug.LogError($"Mesh '{Name}': submesh index {subMesh} out of range (count {_subMeshes.Count})");
            return;
        }
        if (!CheckTriangles(triangles)) return;
        _subMeshes[subMesh] = (int[])triangles.Clone();
        Touch();
        RecalculateBounds();
    }

    bool CheckTriangles(int[]? triangles)
    {
        if (triangles == null)
        {
            Debug.LogError($"Mesh '{Name}': triangle list is null");
            return false;
        }
        if (triangles.Length % 3 != 0)
        {
            Debug.LogError($"Mesh '{Name}': triangle list length {triangles.Length} is not a multiple of 3");
            return false;
        }
        foreach (int i in triangles)
        {
            if ((uint)i >= (uint)_vertices.Length)
            {
                Debug.LogError($"Mesh '{Name}': triangle index {i} out of range (vertex count {_vertices.Length})");
                return false;
            }
        }
        return true;
    }

    /// <summary>Removes all data; the mesh can be reused.</summary>
    public void Clear()
    {
        _vertices = []; _normals = []; _tangents = []; _uv = []; _uv2 = []; _colors = [];
        _boneWeights = []; _bindPoses = [];
        _subMeshes.Clear();
        _subMeshes.Add([]);
        Bounds = default;
        Touch();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var b = new Bounds();
        b.SetMinMax(min, max);
        Bounds = b;
    }

    /// <summary>Smooth normals from the area-weighted face normals of every submesh (front faces are clockwise).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                Vector3 a = _vertices[tris[i]], b = _vertices[tris[i + 1]], c = _vertices[tris[i + 2]];
                var face = Vector3.Cross(b - a, c - a);
                n[tris[i]] += face; n[tris[i + 1]] += face; n[tris[i + 2]] += face;
            }
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-20f ? n[i] / len : Vector3.UnitY;
        }
        _normals = n;
        Touch();
    }

    // ---- in-place editing for geometry rebuilt every frame (particles, lines, widgets) ----
    // These keep the existing arrays when the length is unchanged, so a steady-state rebuild
    // allocates nothing.

    public void SetVertices(ReadOnlySpan<Vector3> values) { Fill(ref _vertices, values); Touch(); }
    public void SetNormals(ReadOnlySpan<Vector3> values) { Fill(ref _normals, values); Touch(); }
    public void SetUVs(ReadOnlySpan<Vector2> values) { Fill(ref _uv, values); Touch(); }
    public void SetColors(ReadOnlySpan<Color> values) { Fill(ref _colors, values); Touch(); }

    /// <summary>Sets one submesh's triangles from a span (checked like SetTriangles; bounds are not recalculated).</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles, int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Count)
        {
            Debug.LogError($"Mesh '{Name}': submesh index {subMesh} out of range (count {_subMeshes.Count})");
            return;
        }
        if (triangles.Length % 3 != 0) { Debug.LogError($"Mesh '{Name}': triangle list length {triangles.Length} is not a multiple of 3"); return; }
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)_vertices.Length)
            {
                Debug.LogError($"Mesh '{Name}': triangle index {triangles[i]} out of range (vertex count {_vertices.Length})");
                return;
            }
        var arr = _subMeshes[subMesh];
        if (arr.Length != triangles.Length) _subMeshes[subMesh] = arr = new int[triangles.Length];
        triangles.CopyTo(arr);
        Touch();
    }

    /// <summary>Writable streams of exactly `count` elements for engine code that rebuilds the mesh
    /// in place (kept when the count is unchanged). Call MarkModified when done.</summary>
    internal Span<Vector3> VertexStorage(int count) => Storage(ref _vertices, count);
    internal Span<Vector3> NormalStorage(int count) => Storage(ref _normals, count);
    internal Span<Vector2> UVStorage(int count) => Storage(ref _uv, count);
    internal Span<Color> ColorStorage(int count) => Storage(ref _colors, count);
    internal Span<int> TriangleStorage(int subMesh, int count)
    {
        var arr = _subMeshes[subMesh];
        if (arr.Length != count) _subMeshes[subMesh] = arr = new int[count];
        return arr;
    }

    static Span<T> Storage<T>(ref T[] arr, int count)
    {
        if (arr.Length != count) arr = new T[count];
        return arr;
    }

    static void Fill<T>(ref T[] arr, ReadOnlySpan<T> values)
    {
        if (arr.Length != values.Length) arr = new T[values.Length];
        values.CopyTo(arr);
    }

    /// <summary>The device's handle for this mesh (0 before the first upload).</summary>
    internal int DeviceHandle;
    /// <summary>The device that gave out DeviceHandle.</summary>
    internal object? DeviceOwner;

    protected override void OnObjectDestroyed() => Graphics.Device.ReleaseMesh(this);

    protected override EngineObject CloneObject()
    {
        var copy = (Mesh)base.CloneObject();
        copy._subMeshes = [];
        copy.CopyFrom(this);
        copy.DeviceHandle = 0;
        return copy;
    }

    void CopyFrom(Mesh other)
    {
        _vertices = (Vector3[])other._vertices.Clone();
        _normals = (Vector3[])other._normals.Clone();
        _tangents = (Vector4[])other._tangents.Clone();
        _uv = (Vector2[])other._uv.Clone();
        _uv2 = (Vector2[])other._uv2.Clone();
        _colors = (Color[])other._colors.Clone();
        _boneWeights = (BoneWeight[])other._boneWeights.Clone();
        _bindPoses = (Matrix4x4[])other._bindPoses.Clone();
        _subMeshes.Clear();
        foreach (var s in other._subMeshes) _subMeshes.Add((int[])s.Clone());
        Bounds = other.Bounds;
    }

    /// <summary>Marks the data changed without touching it (after editing through internal paths).</summary>
    public void MarkModified() => Touch();

    void Touch() => Version++;

    static T[] Copy<T>(T[]? value) => value == null ? [] : (T[])value.Clone();

    public override string ToString() => $"Mesh '{Name}' ({_vertices.Length} vertices, {_subMeshes.Count} submeshes)";
}
