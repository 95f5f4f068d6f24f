// Keyframed float curves with cubic Hermite segments. Keys are kept sorted by time; before the
// first key and after the last the curve holds the end value (unless a wrap mode says otherwise).
// An infinite tangent on either side of a segment makes it a step that holds the left key's value.
namespace Engine;

// Serialisable so that Instantiate gives each copy its own curve (keys and wrap modes are copied).
[Serializable]
public sealed class AnimationCurve
{
    [SerializeField] List<Keyframe> _keys = [];
    [SerializeField] WrapMode _preWrapMode = WrapMode.ClampForever;
    [SerializeField] WrapMode _postWrapMode = WrapMode.ClampForever;

    /// <summary>How time before the first key maps onto the curve (ClampForever/Once/Default clamp).</summary>
    public WrapMode PreWrapMode { get => _preWrapMode; set => _preWrapMode = value; }
    /// <summary>How time after the last key maps onto the curve.</summary>
    public WrapMode PostWrapMode { get => _postWrapMode; set => _postWrapMode = value; }

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    public Keyframe[] Keys
    {
        get => [.. _keys];
        set { _keys.Clear(); foreach (var k in value) AddKey(k); }
    }

    public int Length => _keys.Count;
    public Keyframe this[int index] => _keys[index];

    /// <summary>Adds a key in time order; -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _keys.Count && _keys[i].time < key.time) i++;
        if (i < _keys.Count && _keys[i].time == key.time) return -1;
        _keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces key <paramref name="index"/>; the result's index after re-sorting.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        _keys.RemoveAt(index);
        int i = AddKey(key);
        return i;
    }

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        if (n == 1) return _keys[0].value;
        float start = _keys[0].time, end = _keys[n - 1].time;
        if (time < start) time = MapOutside(time, start, end, PreWrapMode);
        else if (time > end) time = MapOutside(time, start, end, PostWrapMode);
        if (time <= start) return _keys[0].value;
        if (time >= end) return _keys[n - 1].value;

        // Binary search for the segment [lo, lo+1] that contains time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].time <= time) lo = mid; else hi = mid;
        }
        return Hermite(_keys[lo], _keys[lo + 1], time);
    }

    static float MapOutside(float time, float start, float end, WrapMode mode)
    {
        float len = end - start;
        if (len <= 0f) return start;
        switch (mode)
        {
            case WrapMode.Loop:
                return start + Repeat(time - start, len);
            case WrapMode.PingPong:
                return start + PingPong(time - start, len);
            default:
                return Math.Clamp(time, start, end);
        }
    }

    internal static float Repeat(float t, float length) => t - MathF.Floor(t / length) * length;

    internal static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float m0 = a.outTangent * dt, m1 = b.inTangent * dt;
        return (2 * t3 - 3 * t2 + 1) * a.value + (t3 - 2 * t2 + t) * m0 + (t3 - t2) * m1 + (-2 * t3 + 3 * t2) * b.value;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    /// <summary>An S-curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, 0), new Keyframe(timeEnd, valueEnd, 0, 0));
    }

    /// <summary>The value <paramref name="value"/> from t0 to t1.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, value));
        return new AnimationCurve(new Keyframe(timeStart, value, 0, 0), new Keyframe(timeEnd, value, 0, 0));
    }
}
