// A strip behind a moving object: points dropped as it moves, fading out after a time.
using System.Numerics;

namespace Engine;

/// <summary>
/// Records where a moving object has been and feeds those positions to the strip base as its
/// points. Active trails sit in a static list, and one shared callback after late update calls
/// Advance on each, which drops expired points and adds a new one once the object has moved far
/// enough. Positions and times share one ring buffer that doubles when full. While emitting, the
/// live position is put in front of the stored points, so the strip reaches the object between
/// drops.
/// </summary>
[ComponentType]
public sealed class TrailRenderer : StripRenderer
{
    [SerializeField] float _time = 5f;
    [SerializeField] float _minVertexDistance = 0.1f;
    [SerializeField] bool _emitting = true;
    [SerializeField] bool _autodestruct;

    static readonly List<TrailRenderer> s_active = [];
    /// <summary>
    /// Set once and not cleared: a second callback would advance each trail twice a frame.
    /// </summary>
    static bool s_hooked;

    Vector3[] _points = new Vector3[64];
    float[] _times = new float[64];
    /// <summary>
    /// The newest point is at (_head + _count - 1) % length; _points and _times always have the
    /// same length.
    /// </summary>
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
        if (_emitting && _count > 0)
        {
            if (i == 0) return Transform.Position;
            i--;
        }
        // With _head 62, _count 4 and length 64, i = 0 here reads slot 1 (65 % 64) and i = 3 reads
        // slot 62, the oldest.
        return _points[(_head + _count - 1 - i) % _points.Length];
    }

    internal override void SetHierarchyActive(bool active)
    {
        base.SetHierarchyActive(active);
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
        // Qualified because plain Time would mean this class's own property.
        float now = Engine.Time.GameTime;
        // Runs backwards so that an entry removing itself during Advance does not make the loop
        // skip another.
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
            _head = (_head + 1) % _points.Length;
            _count--;
        }
        // Autodestruct waits until emission is off and the last point has expired.
        if (_emitting)
        {
            var pos = Transform.Position;
            // The first point is added even when the object stands still. Distances are compared
            // squared to save a root: 0.1 becomes 0.01.
            bool add = _count == 0 || Vector3.DistanceSquared(pos, _points[(_head + _count - 1) % _points.Length]) >= _minVertexDistance * _minVertexDistance;
            if (add)
            {
                // Must come before the slot is computed, as Grow changes both _head and the
                // length; in a full ring the slot would be the oldest point's.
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
        // Unrolls the ring so the oldest point lands at index 0; copying slot for slot would break
        // the order where it wraps.
        for (int i = 0; i < _count; i++) { p[i] = _points[(_head + i) % _points.Length]; t[i] = _times[(_head + i) % _points.Length]; }
        _points = p; _times = t; _head = 0;
    }

    protected override void CopyFields(Component source, ObjectRemap remap)
    {
        base.CopyFields(source, remap);
        // The copy starts with an empty trail in arrays of its own, and unregistered, so that its
        // own activation adds it to s_active.
        _points = new Vector3[64]; _times = new float[64]; _head = 0; _count = 0; _registered = false;
    }
}
