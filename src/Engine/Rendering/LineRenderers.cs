// Camera-facing strips: a LineRenderer through a list of positions, and a TrailRenderer through
// the path its object moved along in the last `Time` seconds. Width and colour run from the start
// of the line (or the newest trail point) to its end (the oldest point).
using System.Numerics;

namespace Engine;

/// <summary>
/// Turns a series of world-space points into a ribbon of quads facing the camera.
/// ComputeWorldBounds and PrepareDraw in the base class read the points through PointCount and
/// Point, which the subclasses supply: LineRenderer from an array its owner fills, TrailRenderer
/// from a ring buffer of timed positions. PrepareDraw rebuilds the quads on each call, since their
/// sides depend on the camera it is given. Active trails share one static list, which a single
/// PostLateUpdate callback walks to expire old points and add new ones.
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
        // The strip reaches only half its width to either side of the points, so padding by the
        // full larger width leaves a margin.
        float w = MathF.Max(_startWidth, _endWidth) * _widthMultiplier;
        var b = new Bounds();
        b.SetMinMax(min - new Vector3(w), max + new Vector3(w));
        return b;
    }

    internal override bool PrepareDraw(Camera camera, out Mesh? mesh, out Matrix4x4 localToWorld)
    {
        mesh = null;
        // Points are already in world space, so the mesh needs no further transform.
        localToWorld = Matrix4x4.Identity;
        int n = PointCount;
        if (n < 2) return false;
        var camPos = camera.Transform.Position;
        var camFwd = camera.Transform.Forward;
        _quads.Begin(n - 1);
        // n points make n - 1 quads. When the buffer holds fewer, the loop visits just quads + 1
        // points and the far end of the strip is cut off.
        int quads = Math.Min(n - 1, _quads.Capacity);
        Vector3 prevL = default, prevR = default;
        Color prevC = default;
        for (int i = 0; i < n && i <= quads; i++)
        {
            float t = n > 1 ? i / (float)(n - 1) : 0f;
            var p = Point(i);
            // The end points have one neighbour and use that segment's direction; inner points use
            // the line between both neighbours, so adjoining quads share an edge and bends show no
            // gap.
            var tangent = i == 0 ? Point(1) - p : i == n - 1 ? p - Point(i - 1) : Point(i + 1) - Point(i - 1);
            // An orthographic camera looks along the same direction everywhere, so its position
            // plays no part.
            var toCam = camera.Orthographic ? -camFwd : camPos - p;
            var side = Vector3.Cross(tangent, toCam);
            float len = side.Length();
            // The cross product vanishes when neighbouring points coincide or the strip runs
            // straight at the camera; the fixed axis avoids dividing by zero.
            side = len > 1e-12f ? side / len : Vector3.UnitY;
            // Half the width at this point: with widths 1 to 0, multiplier 2 and t = 0.5 it is 0.5
            // * 2 * 0.5 = 0.5.
            float half = MathUtil.LerpUnclamped(_startWidth, _endWidth, t) * _widthMultiplier * 0.5f;
            var l = p - side * half;
            var r = p + side * half;
            var c = Color.LerpUnclamped(_startColor, _endColor, t);
            // A quad needs two edges, so the first point only leaves its edge for the next one.
            if (i > 0)
            {
                // clockwise as the camera sees it: the previous point's edge, then this point's
                _quads.SetQuad(i - 1, prevL, prevR, r, l, c, new Vector2((i - 1) / (float)(n - 1), 0f), new Vector2(t, 1f));
                _quads.SetQuadColors(i - 1, prevC, prevC, c, c);
            }
            prevL = l; prevR = r; prevC = c;
        }
        _quads.End(quads);
        mesh = _quads.Mesh;
        return true;
    }

    /// <summary>
    /// The device's copy of the mesh belongs to this renderer and is released with it.
    /// </summary>
    protected override void OnObjectDestroyed() => Graphics.Device.ReleaseMesh(_quads.Mesh);
}

[ComponentType]
public sealed class LineRenderer : StripRenderer
{
    [SerializeField] Vector3[] _positions = [];
    [SerializeField] int _positionCount;
    [SerializeField] bool _useWorldSpace = true;
    [SerializeField] bool _loop;

    public bool UseWorldSpace { get => _useWorldSpace; set => _useWorldSpace = value; }
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get => _loop; set => _loop = value; }

    public int PositionCount
    {
        get => _positionCount;
        set
        {
            value = Math.Max(0, value);
            if (_positions.Length < value) Array.Resize(ref _positions, value);
            _positionCount = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positionCount) { Debug.LogError($"LineRenderer '{Name}': position index {index} out of range ({_positionCount})"); return; }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_positionCount ? _positions[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // Setting the count first makes the array large enough for the copy.
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public void SetPositions(Vector3[] positions) => SetPositions((ReadOnlySpan<Vector3>)positions);

    /// <summary>
    /// Closing the loop takes one extra point, and only from 3 points up, as 2 would just retrace
    /// the same segment.
    /// </summary>
    internal override int PointCount => _positionCount + (_loop && _positionCount > 2 ? 1 : 0);

    internal override Vector3 Point(int i)
    {
        var p = _positions[i < _positionCount ? i : 0];
        return _useWorldSpace ? p : Transform.TransformPoint(p);
    }
}

[ComponentType]
public sealed class TrailRenderer : StripRenderer
{
    [SerializeField] float _time = 5f;
    [SerializeField] float _minVertexDistance = 0.1f;
    [SerializeField] bool _emitting = true;
    [SerializeField] bool _autodestruct;

    static readonly List<TrailRenderer> s_active = [];
    static bool s_hooked;

    Vector3[] _points = new Vector3[64];
    float[] _times = new float[64];
    int _head, _count;       // ring buffer, oldest at _head
    bool _registered;

    /// <summary>Seconds a point of the trail lives.</summary>
    public float Time { get => _time; set => _time = MathF.Max(0f, value); }
    public float MinVertexDistance { get => _minVertexDistance; set => _minVertexDistance = MathF.Max(0f, value); }
    public bool Emitting { get => _emitting; set => _emitting = value; }
    public bool Autodestruct { get => _autodestruct; set => _autodestruct = value; }

    /// <summary>Points of the trail now (including the object's current position).</summary>
    public int PositionCount => PointCount;

    /// <summary>Removes every point of the trail.</summary>
    public void Clear() { _head = 0; _count = 0; }

    // Newest first: the object's current position, then the stored points from newest to oldest.
    internal override int PointCount => _count + (_emitting && _count > 0 ? 1 : 0);

    internal override Vector3 Point(int i)
    {
        // While emitting, index 0 is the live position, which keeps the strip attached to the
        // object between stored points; stored points then start at index 1.
        if (_emitting && _count > 0)
        {
            if (i == 0) return Transform.Position;
            i--;
        }
        // With _head 62, _count 4 and 64 slots, the newest stored point is at (62 + 4 - 1) % 64 =
        // 1 and the oldest at 62.
        return _points[(_head + _count - 1 - i) % _points.Length];
    }

    internal override void SetHierarchyActive(bool active)
    {
        base.SetHierarchyActive(active);
        // _registered keeps repeated calls with the same value from listing a trail twice, and
        // s_hooked keeps the shared callback from being added more than once.
        if (active && !_registered)
        {
            if (!s_hooked) { s_hooked = true; FrameLoop.AddCallback(FramePhase.PostLateUpdate, UpdateAll); }
            s_active.Add(this);
            _registered = true;
        }
        else if (!active && _registered)
        {
            s_active.Remove(this);
            _registered = false;
        }
    }

    static void UpdateAll()
    {
        // Qualified because Time here names this class's lifetime property.
        float now = Engine.Time.GameTime;
        // Going backwards keeps the index usable if the current trail leaves the list while it
        // advances.
        for (int i = s_active.Count - 1; i >= 0; i--)
        {
            var t = s_active[i];
            if (t._destroyed) continue;
            t.Advance(now);
        }
    }

    void Advance(float now)
    {
        // drop expired points
        while (_count > 0 && now - _times[_head] > _time)
        {
            // Points are stored in time order, so the check can stop at the first one young enough
            // to stay.
            _head = (_head + 1) % _points.Length;
            _count--;
        }
        // An emitting trail whose last point just expired gets a new one in the same call.
        // Autodestruct therefore waits until emission is off and the stored points have run out.
        if (_emitting)
        {
            var pos = Transform.Position;
            bool add = _count == 0 || Vector3.DistanceSquared(pos, _points[(_head + _count - 1) % _points.Length]) >= _minVertexDistance * _minVertexDistance;
            if (add)
            {
                // Must come before the slot is computed, because Grow changes both _head and the
                // array length.
                if (_count == _points.Length) Grow();
                int at = (_head + _count) % _points.Length;
                _points[at] = pos;
                _times[at] = now;
                _count++;
            }
        }
        else if (_count == 0 && _autodestruct) Destroy(GameObject);
    }

    void Grow()
    {
        var p = new Vector3[_points.Length * 2];
        var t = new float[_points.Length * 2];
        // Unrolls the ring so the oldest point lands in slot 0, which is why _head restarts at 0.
        for (int i = 0; i < _count; i++) { p[i] = _points[(_head + i) % _points.Length]; t[i] = _times[(_head + i) % _points.Length]; }
        _points = p; _times = t; _head = 0;
    }

    protected override void CopyFields(Component source, ObjectRemap remap)
    {
        base.CopyFields(source, remap);
        // A copy starts with empty buffers of its own and unregistered, so it joins s_active when
        // it is activated itself.
        _points = new Vector3[64]; _times = new float[64]; _head = 0; _count = 0; _registered = false;
    }
}
