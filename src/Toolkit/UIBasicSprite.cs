// Shared geometry of sprites and textures: a rectangle drawn as
//   Simple  one quad over the whole drawing area;
//   Sliced  nine quads: the borders keep their pixel size, the middle stretches (the borders
//           shrink in proportion when the widget is smaller than they are);
//   Tiled   the inner area repeated at its pixel size, the last row and column cut;
//   Filled  part of the area: horizontally or vertically by fillAmount from the left (bottom),
//           or radially around a corner (Radial90: from the top clockwise around the bottom
//           left), the bottom middle (Radial180: from the left, clockwise) or the centre
//           (Radial360: from the top, clockwise); invert fills from the other end.
using System.Numerics;
using Engine;

namespace Toolkit;

public abstract class UIBasicSprite : UIWidget
{
    public enum Type
    {
        Simple,
        Sliced,
        Tiled,
        Filled,
    }

    public enum FillDirection
    {
        Horizontal,
        Vertical,
        Radial90,
        Radial180,
        Radial360,
    }

    [SerializeField] protected Type mType = Type.Simple;
    [SerializeField] protected FillDirection mFillDirection = FillDirection.Radial360;
    [SerializeField] protected float mFillAmount = 1f;
    [SerializeField] protected bool mInvert;
    [SerializeField] protected bool mFillCenter = true;

    /// <summary>Take the natural pixel size after a load.</summary>
    public bool m_isMakePixelPerfectByLoad;

    public virtual Type type
    {
        get => mType;
        set { if (mType != value) { mType = value; MarkAsChanged(); } }
    }

    public FillDirection fillDirection
    {
        get => mFillDirection;
        set { if (mFillDirection != value) { mFillDirection = value; MarkAsChanged(); } }
    }

    /// <summary>0..1 of the area drawn by a filled sprite.</summary>
    public float fillAmount
    {
        get => mFillAmount;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (mFillAmount != v) { mFillAmount = v; MarkAsChanged(); }
        }
    }

    public bool invert
    {
        get => mInvert;
        set { if (mInvert != value) { mInvert = value; MarkAsChanged(); } }
    }

    public bool fillCenter
    {
        get => mFillCenter;
        set { if (mFillCenter != value) { mFillCenter = value; MarkAsChanged(); } }
    }

    /// <summary>Interface units per texture pixel.</summary>
    public virtual float pixelSize => 1f;

    public override int minWidth
    {
        get
        {
            if (mType == Type.Sliced || mType == Type.Tiled)
            {
                var b = border * pixelSize;
                int m = (int)MathF.Round(b.X + b.Z);
                return Math.Max(base.minWidth, (m & 1) == 1 ? m + 1 : m);
            }
            return base.minWidth;
        }
    }

    public override int minHeight
    {
        get
        {
            if (mType == Type.Sliced || mType == Type.Tiled)
            {
                var b = border * pixelSize;
                int m = (int)MathF.Round(b.Y + b.W);
                return Math.Max(base.minHeight, (m & 1) == 1 ? m + 1 : m);
            }
            return base.minHeight;
        }
    }

    /// <summary>Fills the geometry: `v` the drawing area (x0, y0, x1, y1), `outer` the UV
    /// rectangle of the whole picture, `inner` that of the part inside the borders.</summary>
    protected void Fill(UIGeometry g, Vector4 v, Vector4 outer, Vector4 inner, Color c)
    {
        switch (mType)
        {
            case Type.Simple: g.AddQuad(v.X, v.Y, v.Z, v.W, outer, c); break;
            case Type.Sliced: SlicedFill(g, v, outer, inner, c); break;
            case Type.Tiled: TiledFill(g, v, outer, inner, c); break;
            case Type.Filled: FilledFill(g, v, outer, c); break;
        }
    }

    void SlicedFill(UIGeometry g, Vector4 v, Vector4 outer, Vector4 inner, Color c)
    {
        var b = border * pixelSize;
        if (b == Vector4.Zero) { g.AddQuad(v.X, v.Y, v.Z, v.W, outer, c); return; }
        float w = v.Z - v.X, h = v.W - v.Y;
        float bl = b.X, bb = b.Y, br = b.Z, bt = b.W;
        if (bl + br > w && bl + br > 0f) { float k = w / (bl + br); bl *= k; br *= k; }
        if (bb + bt > h && bb + bt > 0f) { float k = h / (bb + bt); bb *= k; bt *= k; }
        Span<float> xs = [v.X, v.X + bl, v.Z - br, v.Z];
        Span<float> ys = [v.Y, v.Y + bb, v.W - bt, v.W];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (int x = 0; x < 3; x++)
        {
            if (xs[x] == xs[x + 1]) continue;
            for (int y = 0; y < 3; y++)
            {
                if (ys[y] == ys[y + 1]) continue;
                if (x == 1 && y == 1 && !mFillCenter) continue;
                g.AddQuad(xs[x], ys[y], xs[x + 1], ys[y + 1], new Vector4(us[x], vs[y], us[x + 1], vs[y + 1]), c);
            }
        }
    }

    void TiledFill(UIGeometry g, Vector4 v, Vector4 outer, Vector4 inner, Color c)
    {
        var tex = mainTexture;
        if (tex is null) return;
        // one tile is the inner part at its pixel size
        float tw = (inner.Z - inner.X) * tex.Width * pixelSize;
        float th = (inner.W - inner.Y) * tex.Height * pixelSize;
        if (tw < 2f || th < 2f) { g.AddQuad(v.X, v.Y, v.Z, v.W, inner, c); return; }
        for (float y0 = v.Y; y0 < v.W - 0.001f; y0 += th)
        {
            float y1 = MathF.Min(y0 + th, v.W);
            float vv = inner.Y + (inner.W - inner.Y) * ((y1 - y0) / th);
            for (float x0 = v.X; x0 < v.Z - 0.001f; x0 += tw)
            {
                float x1 = MathF.Min(x0 + tw, v.Z);
                float uu = inner.X + (inner.Z - inner.X) * ((x1 - x0) / tw);
                g.AddQuad(x0, y0, x1, y1, new Vector4(inner.X, inner.Y, uu, vv), c);
            }
        }
    }

    void FilledFill(UIGeometry g, Vector4 v, Vector4 uv, Color c)
    {
        float f = mFillAmount;
        if (f < 0.001f) return;
        switch (mFillDirection)
        {
            case FillDirection.Horizontal:
            {
                float cut = (v.Z - v.X) * f, ucut = (uv.Z - uv.X) * f;
                if (mInvert) g.AddQuad(v.Z - cut, v.Y, v.Z, v.W, new Vector4(uv.Z - ucut, uv.Y, uv.Z, uv.W), c);
                else g.AddQuad(v.X, v.Y, v.X + cut, v.W, new Vector4(uv.X, uv.Y, uv.X + ucut, uv.W), c);
                return;
            }
            case FillDirection.Vertical:
            {
                float cut = (v.W - v.Y) * f, vcut = (uv.W - uv.Y) * f;
                if (mInvert) g.AddQuad(v.X, v.W - cut, v.Z, v.W, new Vector4(uv.X, uv.W - vcut, uv.Z, uv.W), c);
                else g.AddQuad(v.X, v.Y, v.Z, v.Y + cut, new Vector4(uv.X, uv.Y, uv.Z, uv.Y + vcut), c);
                return;
            }
        }
        if (f >= 0.999f) { g.AddQuad(v.X, v.Y, v.Z, v.W, uv, c); return; }
        // radial: angles in degrees, counter-clockwise from +x; the sweep runs clockwise
        Vector2 centre;
        float start, range;
        switch (mFillDirection)
        {
            case FillDirection.Radial90: centre = new(v.X, v.Y); start = 90f; range = 90f; break;
            case FillDirection.Radial180: centre = new((v.X + v.Z) * 0.5f, v.Y); start = 180f; range = 180f; break;
            default: centre = new((v.X + v.Z) * 0.5f, (v.Y + v.W) * 0.5f); start = 90f; range = 360f; break;
        }
        float a0 = start, a1 = start - range * f;
        if (mInvert) { a0 = start - range; a1 = start - range + range * f; }
        if (a1 < a0) (a0, a1) = (a1, a0);
        RadialSweep(g, v, uv, c, centre, a0, a1);
    }

    static void RadialSweep(UIGeometry g, Vector4 v, Vector4 uv, Color c, Vector2 centre, float a0, float a1)
    {
        // split the sweep where the ray crosses a corner of the rectangle, so that each piece's
        // outer edge lies on one side and a triangle (centre, p, q) covers it exactly
        Span<float> cuts = stackalloc float[16];
        int n = 0;
        cuts[n++] = a0;
        Span<Vector2> corners = [new(v.X, v.Y), new(v.Z, v.Y), new(v.Z, v.W), new(v.X, v.W)];
        foreach (var k in corners)
        {
            var d = k - centre;
            if (d.LengthSquared() < 1e-6f) continue;
            float a = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            for (int turn = -2; turn <= 2; turn++)
            {
                float at = a + turn * 360f;
                if (at > a0 && at < a1 && n < cuts.Length - 1) cuts[n++] = at;
            }
        }
        cuts[n++] = a1;
        cuts[..n].Sort();
        var cu = Uv(centre, v, uv);
        for (int i = 0; i + 1 < n; i++)
        {
            if (cuts[i + 1] - cuts[i] < 1e-4f) continue;
            var p = Edge(centre, cuts[i], v);
            var q = Edge(centre, cuts[i + 1], v);
            var pu = Uv(p, v, uv);
            var qu = Uv(q, v, uv);
            g.verts.Add(new Vector3(centre, 0f)); g.uvs.Add(cu);
            g.verts.Add(new Vector3(p, 0f)); g.uvs.Add(pu);
            g.verts.Add(new Vector3(q, 0f)); g.uvs.Add(qu);
            g.verts.Add(new Vector3(q, 0f)); g.uvs.Add(qu);
            g.cols.Add(c); g.cols.Add(c); g.cols.Add(c); g.cols.Add(c);
        }
    }

    static Vector2 Uv(Vector2 p, Vector4 v, Vector4 uv)
    {
        float tx = (v.Z - v.X) != 0f ? (p.X - v.X) / (v.Z - v.X) : 0f;
        float ty = (v.W - v.Y) != 0f ? (p.Y - v.Y) / (v.W - v.Y) : 0f;
        return new Vector2(uv.X + (uv.Z - uv.X) * tx, uv.Y + (uv.W - uv.Y) * ty);
    }

    /// <summary>Where the ray from `c` at `deg` leaves the rectangle.</summary>
    static Vector2 Edge(Vector2 c, float deg, Vector4 v)
    {
        float r = deg * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (v.Z - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (v.X - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (v.W - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (v.Y - c.Y) / d.Y);
        if (t == float.MaxValue || t < 0f) t = 0f;
        var p = c + d * t;
        return new Vector2(Math.Clamp(p.X, v.X, v.Z), Math.Clamp(p.Y, v.Y, v.W));
    }
}
