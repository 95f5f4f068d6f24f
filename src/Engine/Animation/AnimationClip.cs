// A keyframed clip: curves bound to a transform path (relative to the animated root, "" for the
// root itself, "a/b" for a grandchild) and a property, plus events at times. Transform properties:
// "localPosition.x|y|z", "localRotation.x|y|z|w" (quaternion), "localEulerAngles.x|y|z" (degrees),
// "localScale.x|y|z". Other property names are float properties of a component of the given type.
using System.Numerics;

namespace Engine;

[TemplateAsset]
public sealed class AnimationClip : EngineObject
{
    readonly List<CurveBinding> _curves = [];
    readonly List<AnimationEvent> _events = [];
    float? _length;
    TransformTrack[]? _tracks;

    public float FrameRate { get; set; } = 30f;
    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    public AnimationClip() { }
    public AnimationClip(string name) { Name = name; }

    /// <summary>The clip's length: as set, else the time of the last key of any curve.</summary>
    public float Length
    {
        get
        {
            if (_length is float l) return l;
            float end = 0f;
            foreach (var c in _curves)
                if (c.Curve.Length > 0) end = MathF.Max(end, c.Curve[c.Curve.Length - 1].time);
            return end;
        }
        set => _length = value;
    }

    public IReadOnlyList<CurveBinding> Curves => _curves;
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Sets (or with a null curve removes) the curve of one property.</summary>
    public void SetCurve(string path, string typeName, string propertyName, AnimationCurve? curve)
    {
        _curves.RemoveAll(c => c.Path == path && c.TypeName == typeName && c.PropertyName == propertyName);
        if (curve != null) _curves.Add(new CurveBinding(path, typeName, propertyName, curve));
        _tracks = null;
    }

    public void SetCurve(string path, string propertyName, AnimationCurve? curve) => SetCurve(path, "Transform", propertyName, curve);

    public void ClearCurves() { _curves.Clear(); _tracks = null; }

    /// <summary>Adds an event, kept in time order.</summary>
    public void AddEvent(AnimationEvent e)
    {
        int i = 0;
        while (i < _events.Count && _events[i].time <= e.time) i++;
        _events.Insert(i, e);
    }

    public void ClearEvents() => _events.Clear();

    /// <summary>The transform curves grouped by path (built once, rebuilt after a curve change).</summary>
    public IReadOnlyList<TransformTrack> TransformTracks => _tracks ??= BuildTracks();

    TransformTrack[] BuildTracks()
    {
        var byPath = new Dictionary<string, TransformTrack>();
        var order = new List<TransformTrack>();
        foreach (var c in _curves)
        {
            if (c.TypeName != "Transform") continue;
            if (!byPath.TryGetValue(c.Path, out var t))
            {
                t = new TransformTrack(c.Path);
                byPath[c.Path] = t;
                order.Add(t);
            }
            if (!t.Bind(c.PropertyName, c.Curve))
                Debug.LogWarning($"AnimationClip '{Name}': unknown transform property '{c.PropertyName}' on '{c.Path}'");
        }
        return [.. order];
    }

    /// <summary>Writes the clip's pose at <paramref name="time"/> onto the transforms under <paramref name="go"/>
    /// (curve paths from it; time wrapped by the clip's wrap mode, held at the ends otherwise).</summary>
    public void SampleAnimation(GameObject go, float time)
    {
        ArgumentNullException.ThrowIfNull(go);
        var mode = WrapMode is WrapMode.Loop or WrapMode.PingPong ? WrapMode : WrapMode.ClampForever;
        var mixer = new PoseMixer();
        var target = new TransformTarget(go.Transform);
        mixer.Begin();
        mixer.Add(target, this, WrapTime(time, Length, mode), 1f);
        mixer.Apply(target);
    }

    /// <summary>Maps a play time onto the clip by wrap mode (Default reads as the clip's own mode).</summary>
    public static float WrapTime(float time, float length, WrapMode mode)
    {
        if (length <= 0f) return 0f;
        return mode switch
        {
            WrapMode.Loop => AnimationCurve.Repeat(time, length),
            WrapMode.PingPong => AnimationCurve.PingPong(time, length),
            _ => Math.Clamp(time, 0f, length),
        };
    }

    public override string ToString() => $"AnimationClip '{Name}' ({Length}s)";
}
