// One batch of a panel: consecutive widgets (in depth order) that share a material and texture,
// merged into one mesh in the panel's space, drawn with the panel's transform at its render
// queue. The buffers are kept between rebuilds so that refilling allocates nothing once they have
// grown; the engine mesh is refreshed from them only when the batch changed.
using System.Numerics;
using Engine;

namespace Toolkit;

public class UIDrawCall
{
    public const string DefaultShader = "Unlit/Transparent Colored";

    public enum Clipping
    {
        None = 0,
        HardClip = 1,
        SoftClip = 3,
        ConstrainButDontClip = 4,
    }

    public readonly List<Vector3> verts = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<Color> cols = new();

    /// <summary>The panel that owns the batch.</summary>
    public UIPanel? manager;

    /// <summary>The widgets' own material, or null when they only named a texture.</summary>
    public Material? baseMaterial;
    public Texture? mainTexture;
    public string shaderName = DefaultShader;

    /// <summary>Lowest and highest widget depth in the batch.</summary>
    public int depthStart = int.MaxValue;
    public int depthEnd = int.MinValue;

    /// <summary>Number of widgets merged into the batch.</summary>
    public int widgetCount;

    public int renderQueue;

    /// <summary>Told each time the draw call is handed to the renderer, with its material.</summary>
    public delegate void OnRenderCallback(Material material);

    /// <summary>The render callbacks of the widgets drawn by this call (see UIWidget.onRender).</summary>
    public OnRenderCallback? onRender;
    public int sortingOrder;

    /// <summary>Clipping of the panel: kind, region (centre x, centre y, half width, half
    /// height) in panel space, and softness in pixels.</summary>
    public Clipping clipping;
    public Vector4 clipRange;
    public Vector2 clipSoftness;

    /// <summary>Panel space to world space.</summary>
    public Matrix4x4 localToWorld = Matrix4x4.Identity;

    Material? mDynamicMaterial;
    Mesh? mMesh;
    int[] mIndices = [];
    bool mMeshDirty = true;
    int mMaterialVersion = -1;

    public int vertexCount => verts.Count;
    public int triangles => verts.Count / 4 * 2;

    internal void Begin(Material? mat, Texture? tex, string shader)
    {
        baseMaterial = mat;
        mainTexture = tex;
        shaderName = shader;
        verts.Clear();
        uvs.Clear();
        cols.Clear();
        depthStart = int.MaxValue;
        depthEnd = int.MinValue;
        widgetCount = 0;
        onRender = null;
        mMeshDirty = true;
    }

    internal bool Matches(Material? mat, Texture? tex, string shader) =>
        ReferenceEquals(baseMaterial, mat) && ReferenceEquals(mainTexture, tex) && shaderName == shader;

    internal void Add(UIWidget w, UIDrawCall.Clipping clip, Vector4 region, Vector2 softness)
    {
        if (clip == Clipping.HardClip || clip == Clipping.SoftClip) AddClipped(w.geometry, region, clip == Clipping.SoftClip ? softness : Vector2.Zero);
        else w.geometry.WriteToBuffers(verts, uvs, cols);
        if (w.depth < depthStart) depthStart = w.depth;
        if (w.depth > depthEnd) depthEnd = w.depth;
        widgetCount++;
        w.drawCall = this;
        if (w.onRender is { } hook) onRender += hook;
    }

    struct Vert
    {
        public Vector3 p;
        public Vector2 uv;
        public Color c;

        public static Vert Lerp(in Vert a, in Vert b, float t) => new()
        {
            p = Vector3.Lerp(a.p, b.p, t),
            uv = Vector2.Lerp(a.uv, b.uv, t),
            c = Color.LerpUnclamped(a.c, b.c, t),
        };
    }

    /// <summary>Appends the geometry cut to `region` (x0, y0, x1, y1 in panel space); with a
    /// softness the alpha fades to 0 over that many units inside the region's edges.</summary>
    void AddClipped(UIGeometry g, Vector4 region, Vector2 softness)
    {
        var src = g.hasTransformed ? g.rtpVerts : g.verts;
        Span<Vert> a = stackalloc Vert[12];
        Span<Vert> b = stackalloc Vert[12];
        for (int q = 0; q + 3 < src.Count; q += 4)
        {
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int k = 0; k < 4; k++)
            {
                var p = src[q + k];
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
            if (maxX <= region.X || maxY <= region.Y || minX >= region.Z || minY >= region.W) continue;
            bool inside = minX >= region.X + softness.X && maxX <= region.Z - softness.X && minY >= region.Y + softness.Y && maxY <= region.W - softness.Y;
            if (inside)
            {
                for (int k = 0; k < 4; k++) { verts.Add(src[q + k]); uvs.Add(g.uvs[q + k]); cols.Add(g.cols[q + k]); }
                continue;
            }
            int n = 4;
            for (int k = 0; k < 4; k++) a[k] = new Vert { p = src[q + k], uv = g.uvs[q + k], c = g.cols[q + k] };
            n = ClipEdge(a, n, b, 0, region.X, false);
            n = ClipEdge(b, n, a, 0, region.Z, true);
            n = ClipEdge(a, n, b, 1, region.Y, false);
            n = ClipEdge(b, n, a, 1, region.W, true);
            if (n < 3) continue;
            if (softness != Vector2.Zero)
                for (int k = 0; k < n; k++) a[k].c.A *= Fade(a[k].p, region, softness);
            // a convex polygon as quads (v0, vi, vi+1, vi+2): triangles (v0, vi, vi+1) and (vi+1, vi+2, v0)
            for (int i = 1; i + 1 < n; i += 2)
            {
                int i2 = Math.Min(i + 2, n - 1);
                Emit(a[0]); Emit(a[i]); Emit(a[i + 1]); Emit(a[i2]);
            }
        }
    }

    void Emit(in Vert v)
    {
        verts.Add(v.p);
        uvs.Add(v.uv);
        cols.Add(v.c);
    }

    static float Fade(Vector3 p, Vector4 r, Vector2 s)
    {
        float fx = s.X > 0f ? Math.Clamp(MathF.Min(p.X - r.X, r.Z - p.X) / s.X, 0f, 1f) : 1f;
        float fy = s.Y > 0f ? Math.Clamp(MathF.Min(p.Y - r.Y, r.W - p.Y) / s.Y, 0f, 1f) : 1f;
        return fx * fy;
    }

    /// <summary>Sutherland-Hodgman step: keeps the part of the polygon on the inner side of
    /// the line axis = value (inner is below the value when `max`).</summary>
    static int ClipEdge(Span<Vert> src, int n, Span<Vert> dst, int axis, float value, bool max)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            ref var cur = ref src[i];
            ref var next = ref src[(i + 1) % n];
            float c = axis == 0 ? cur.p.X : cur.p.Y, d = axis == 0 ? next.p.X : next.p.Y;
            bool cin = max ? c <= value : c >= value;
            bool din = max ? d <= value : d >= value;
            if (cin && m < dst.Length) dst[m++] = cur;
            if (cin != din && m < dst.Length)
            {
                float t = (value - c) / (d - c);
                dst[m++] = Vert.Lerp(cur, next, t);
            }
        }
        return m;
    }

    /// <summary>The material drawn: a copy of the base material (or a new one of the default
    /// shader) carrying the texture and this batch's render queue.</summary>
    public Material dynamicMaterial
    {
        get
        {
            var src = baseMaterial;
            if (mDynamicMaterial is null || mMaterialVersion != (src?.Version ?? 0) || mDynamicMaterial.ShaderName != (src?.ShaderName ?? shaderName))
            {
                mDynamicMaterial = src is not null ? new Material(src) : new Material(shaderName);
                mDynamicMaterial.Name = "[UI] " + (src?.Name ?? mainTexture?.Name ?? shaderName);
                mMaterialVersion = src?.Version ?? 0;
            }
            if (!ReferenceEquals(mDynamicMaterial.MainTexture, mainTexture)) mDynamicMaterial.MainTexture = mainTexture;
            if (mDynamicMaterial.RenderQueue != renderQueue) mDynamicMaterial.RenderQueue = renderQueue;
            return mDynamicMaterial;
        }
    }

    /// <summary>The batch as an engine mesh (quads as two triangles each), refreshed on demand.</summary>
    public Mesh mesh
    {
        get
        {
            mMesh ??= new Mesh("[UI] draw call");
            if (!mMeshDirty) return mMesh;
            mMeshDirty = false;
            int quads = verts.Count / 4;
            var vs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(verts);
            var us = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs);
            var cs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cols);
            if (mIndices.Length == quads * 6 && mMesh.VertexCount == verts.Count && mMesh.SubMeshCount == 1)
            {
                // same shape as before: refill the arrays in place
                mMesh.SetVertices(vs);
                mMesh.SetUVs(us);
                mMesh.SetColors(cs);
                mMesh.RecalculateBounds();
                return mMesh;
            }
            mIndices = new int[quads * 6];
            for (int q = 0; q < quads; q++)
            {
                int v = q * 4, i = q * 6;
                mIndices[i] = v;
                mIndices[i + 1] = v + 1;
                mIndices[i + 2] = v + 2;
                mIndices[i + 3] = v + 2;
                mIndices[i + 4] = v + 3;
                mIndices[i + 5] = v;
            }
            mMesh.Clear();
            mMesh.SetVertices(vs);
            mMesh.SetUVs(us);
            mMesh.SetColors(cs);
            mMesh.Triangles = mIndices;
            mMesh.RecalculateBounds();
            return mMesh;
        }
    }

    internal void MarkMeshDirty() => mMeshDirty = true;

    public override string ToString() =>
        $"UIDrawCall queue {renderQueue} depth {depthStart}..{depthEnd} ({widgetCount} widgets, {mainTexture?.Name ?? "no texture"})";
}
