// A mesh of camera-facing quads rebuilt every frame (particles, trails, lines). The mesh keeps a
// capacity of quads that grows in powers of two; unused quads collapse to a point and draw
// nothing, so a steady-state rebuild writes in place and allocates nothing.
using System.Numerics;

namespace Engine;

internal sealed class DynamicQuads
{
    public readonly Mesh Mesh = new() { Name = "DynamicQuads" };
    int _capacity;
    int _used;
    Vector3 _min, _max;

    /// <summary>Makes room for `quads` quads; the next quads written start at 0.</summary>
    public void Begin(int quads)
    {
        if (quads > _capacity) Grow(quads);
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
    }

    public int Capacity => _capacity;

    void Grow(int quads)
    {
        int cap = Math.Max(16, _capacity);
        while (cap < quads) cap *= 2;
        cap = Math.Min(cap, 16383); // 16-bit indices
        int verts = cap * 4;
        var uv = Mesh.UVStorage(verts);
        Mesh.VertexStorage(verts).Clear();
        Mesh.NormalStorage(verts).Fill(new Vector3(0f, 0f, -1f));
        Mesh.ColorStorage(verts).Fill(Color.White);
        for (int q = 0; q < cap; q++)
        {
            uv[q * 4] = new Vector2(0f, 0f); uv[q * 4 + 1] = new Vector2(0f, 1f);
            uv[q * 4 + 2] = new Vector2(1f, 1f); uv[q * 4 + 3] = new Vector2(1f, 0f);
        }
        var tris = Mesh.TriangleStorage(0, cap * 6);
        for (int q = 0; q < cap; q++)
        {
            int v = q * 4, t = q * 6;
            tris[t] = v; tris[t + 1] = v + 1; tris[t + 2] = v + 2;
            tris[t + 3] = v; tris[t + 4] = v + 2; tris[t + 5] = v + 3;
        }
        _capacity = cap;
        _used = 0;
    }

    /// <summary>Writes quad `i`: corners bottom-left, top-left, top-right, bottom-right as seen by
    /// the viewer (clockwise, the front face).</summary>
    public void SetQuad(int i, Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Color color, Vector2 uv0, Vector2 uv1)
    {
        if ((uint)i >= (uint)_capacity) return;
        int n = _capacity * 4;
        var v = Mesh.VertexStorage(n);
        var c = Mesh.ColorStorage(n);
        var uv = Mesh.UVStorage(n);
        int k = i * 4;
        v[k] = bl; v[k + 1] = tl; v[k + 2] = tr; v[k + 3] = br;
        c[k] = color; c[k + 1] = color; c[k + 2] = color; c[k + 3] = color;
        uv[k] = uv0; uv[k + 1] = new Vector2(uv0.X, uv1.Y); uv[k + 2] = uv1; uv[k + 3] = new Vector2(uv1.X, uv0.Y);
        _min = Vector3.Min(_min, Vector3.Min(Vector3.Min(bl, tl), Vector3.Min(tr, br)));
        _max = Vector3.Max(_max, Vector3.Max(Vector3.Max(bl, tl), Vector3.Max(tr, br)));
    }

    /// <summary>Sets the colours of the four corners of quad `i` (after SetQuad).</summary>
    public void SetQuadColors(int i, Color bl, Color tl, Color tr, Color br)
    {
        if ((uint)i >= (uint)_capacity) return;
        var c = Mesh.ColorStorage(_capacity * 4);
        int k = i * 4;
        c[k] = bl; c[k + 1] = tl; c[k + 2] = tr; c[k + 3] = br;
    }

    /// <summary>Collapses the quads from `count` on that were in use before, and marks the mesh changed.</summary>
    public void End(int count)
    {
        if (_capacity == 0) return;
        var v = Mesh.VertexStorage(_capacity * 4);
        for (int k = count * 4; k < _used * 4; k++) v[k] = default;
        _used = count;
        var b = new Bounds();
        if (count > 0) b.SetMinMax(_min, _max);
        Mesh.Bounds = b;
        Mesh.MarkModified();
    }
}
