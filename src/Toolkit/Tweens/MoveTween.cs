// Moves an object in world space to a point, or along a smooth path through points, at a given
// speed with linear easing and an optional delay, keeping an optional point in view. One running
// move per object: Begin replaces the running one, Stop ends it without completion. The move is
// a component on the object, added on first use and reused, so a move allocates no per-frame
// garbage; the path is a Catmull-Rom curve through its points, walked by arc length.
using System.Numerics;
using Engine;

namespace Toolkit;

public sealed class MoveTween : Behaviour
{
    const int SamplesPerSegment = 16;

    MoveTweenArgs? _args;
    Vector3 _from;
    float _elapsed, _duration;
    readonly List<Vector3> _curve = [];
    readonly List<float> _lengths = [];
    bool _running;
    int _run;

    /// <summary>Starts a move of <paramref name="go"/> with <paramref name="args"/> from where it is now.</summary>
    public static MoveTween Begin(GameObject go, MoveTweenArgs args)
    {
        var tween = go.GetComponent<MoveTween>() ?? go.AddComponent<MoveTween>();
        tween.Run(args);
        return tween;
    }

    /// <summary>Stops every move of <paramref name="go"/>; no completion hook runs.</summary>
    public static void Stop(GameObject go)
    {
        var tween = go.GetComponent<MoveTween>();
        if (tween != null) tween._running = false;
    }

    public bool IsRunning => _running;
    public MoveTweenArgs? Args => _args;

    void Run(MoveTweenArgs args)
    {
        _args = args;
        _run++;
        _from = Transform.Position;
        _elapsed = -MathF.Max(0f, args.Delay);
        BuildCurve(args);
        float length = _lengths.Count > 0 ? _lengths[^1] : 0f;
        _duration = args.Speed > 0f ? length / args.Speed : 0f;
        _running = true;
        Enabled = true;
        if (args.LookTarget is { } look) Transform.LookAt(look);
    }

    void BuildCurve(MoveTweenArgs args)
    {
        _curve.Clear();
        _lengths.Clear();
        var path = args.Path;
        if (path == null || path.Length < 2)
        {
            _curve.Add(_from);
            _curve.Add(args.Position);
        }
        else
        {
            for (int i = 0; i < path.Length - 1; i++)
            {
                Vector3 p0 = path[Math.Max(i - 1, 0)], p1 = path[i], p2 = path[i + 1], p3 = path[Math.Min(i + 2, path.Length - 1)];
                for (int s = i == 0 ? 0 : 1; s <= SamplesPerSegment; s++)
                    _curve.Add(CatmullRom(p0, p1, p2, p3, s / (float)SamplesPerSegment));
            }
        }
        float total = 0f;
        _lengths.Add(0f);
        for (int i = 1; i < _curve.Count; i++)
        {
            total += Vector3.Distance(_curve[i - 1], _curve[i]);
            _lengths.Add(total);
        }
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    Vector3 At(float fraction)
    {
        float target = fraction * _lengths[^1];
        for (int i = 1; i < _curve.Count; i++)
        {
            if (_lengths[i] < target) continue;
            float span = _lengths[i] - _lengths[i - 1];
            float f = span > 0f ? (target - _lengths[i - 1]) / span : 1f;
            return Vector3.Lerp(_curve[i - 1], _curve[i], f);
        }
        return _curve[^1];
    }

    protected override void Update()
    {
        if (!_running || _args == null) return;
        var args = _args;
        _elapsed += Time.DeltaTime;
        if (_elapsed < 0f) return;
        bool arrived = _duration <= 0f || _elapsed >= _duration;
        Transform.Position = arrived ? _curve[^1] : At(_elapsed / _duration);
        if (args.LookTarget is { } look) Transform.LookAt(look);
        int run = _run;
        args.OnUpdate?.Invoke(args);
        // The update hook may have started a new move (or stopped this one).
        if (run != _run || !_running) return;
        if (!arrived) return;
        _running = false;
        args.OnComplete?.Invoke();
    }
}
