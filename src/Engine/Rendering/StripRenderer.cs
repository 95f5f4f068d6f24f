// The base of line and trail renderers: a camera-facing strip through points, with widths and
// colours along it.
using System.Numerics;

namespace Engine;

/// <summary>
/// Turns a run of world-space points into a ribbon of quads that faces the camera. Derived classes
/// supply the points through PointCount and Point, in order along the strip. ComputeWorldBounds
/// gives a padded box around them, and PrepareDraw rebuilds the quads for the camera it is given
/// and hands out their mesh. That mesh belongs to _quads and is released when the object is
/// destroyed.
/// </summary>
public abstract class StripRenderer : Renderer
{
    [SerializeField] float _startWidth = 1f;
    [SerializeField] float _endWidth = 1f;
    [SerializeField] float _widthMultiplier = 1f;
    [SerializeField] Color _startColor = Color.White;
    [SerializeField] Color _endColor = Color.White;

    readonly DynamicQuads _quads = new();
    internal Vector3 _min, _max;

    public float StartWidth { get => _startWidth; set => _startWidth = value; }
    public float EndWidth { get => _endWidth; set => _endWidth = value; }
    public float WidthMultiplier { get => _widthMultiplier; set => _widthMultiplier = value; }
    public Color StartColor { get => _startColor; set => _startColor = value; }
    public Color EndColor { get => _endColor; set => _endColor = value; }

    /// <summary>Number of points of the strip in world space.</summary>
    internal abstract int PointCount { get; }
    internal abstract Vector3 Point(int i);

    internal override Bounds ComputeWorldBounds()
    {
        int n = PointCount;
        if (n == 0) return new Bounds { Center = Transform.Position };
        var min = Point(0);
        var max = min;
        for (int i = 1; i < n; i++) { var p = Point(i); min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        float w = MathF.Max(_startWidth, _endWidth) * _widthMultiplier;
        var b = new Bounds();
        // Pads by the full larger width although an edge lies only half a width from its point, so
        // with non-negative widths the box holds the strip whichever way it turns to the camera.
        b.SetMinMax(min - new Vector3(w), max + new Vector3(w));
        return b;
    }

    internal override bool PrepareDraw(Camera camera, out Mesh? mesh, out Matrix4x4 localToWorld)
    {
        mesh = null;
        localToWorld = Matrix4x4.Identity;
        int n = PointCount;
        if (n < 2) return false;
        var camPos = camera.Transform.Position;
        var camFwd = camera.Transform.Forward;
        _quads.Begin(n - 1);
        // Capacity is read after Begin; if it is below n - 1, the points past it are not drawn,
        // while t still runs over all n points.
        int quads = Math.Min(n - 1, _quads.Capacity);
        Vector3 prevL = default, prevR = default;
        Color prevC = default;
        for (int i = 0; i < n && i <= quads; i++)
        {
            float t = n > 1 ? i / (float)(n - 1) : 0f;
            var p = Point(i);
            // The ends use their one neighbour and inner points the line between both neighbours,
            // so adjoining quads share an edge at a bend.
            var tangent = i == 0 ? Point(1) - p : i == n - 1 ? p - Point(i - 1) : Point(i + 1) - Point(i - 1);
            var toCam = camera.Orthographic ? -camFwd : camPos - p;
            var side = Vector3.Cross(tangent, toCam);
            float len = side.Length();
            // Repeated points, or a tangent pointing at the camera, give a cross product near
            // zero; dividing by it would put NaN into the vertices.
            side = len > 1e-12f ? side / len : Vector3.UnitY;
            // Widths 1 to 0 with multiplier 2 give, at t = 0.5, 0.5 * 2 * 0.5 = 0.5 to each side.
            float half = MathUtil.LerpUnclamped(_startWidth, _endWidth, t) * _widthMultiplier * 0.5f;
            var l = p - side * half;
            var r = p + side * half;
            var c = Color.LerpUnclamped(_startColor, _endColor, t);
            if (i > 0)
            {
                // clockwise as the camera sees it: the previous point's edge, then this point's
                _quads.SetQuad(i - 1, prevL, prevR, r, l, c, new Vector2((i - 1) / (float)(n - 1), 0f), new Vector2(t, 1f));
                // Replaces the single colour given to SetQuad, so the colour blends from the
                // previous point to this one.
                _quads.SetQuadColors(i - 1, prevC, prevC, c, c);
            }
            prevL = l; prevR = r; prevC = c;
        }
        _quads.End(quads);
        mesh = _quads.Mesh;
        return true;
    }

    protected override void OnObjectDestroyed() => Graphics.Device.ReleaseMesh(_quads.Mesh);
}
