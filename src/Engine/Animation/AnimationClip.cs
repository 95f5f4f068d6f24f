// A keyframed clip: curves bound to a transform path (relative to the animated root, "" for the
// root itself, "a/b" for a grandchild) and a property, plus events at times. Transform properties:
// "localPosition.x|y|z", "localRotation.x|y|z|w" (quaternion), "localEulerAngles.x|y|z" (degrees),
// "localScale.x|y|z". Other property names are float properties of a component of the given type.
using System.Numerics;

namespace Engine;

public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;

    public AnimationEvent() { }
    public AnimationEvent(float time, string functionName, string stringParameter = "")
    {
        this.time = time; this.functionName = functionName; this.stringParameter = stringParameter;
    }
}

/// <summary>One curve of a clip and what it animates.</summary>
public sealed class CurveBinding
{
    public string Path { get; }
    /// <summary>"Transform" for the transform properties, else a component type name.</summary>
    public string TypeName { get; }
    public string PropertyName { get; }
    public AnimationCurve Curve { get; }

    public CurveBinding(string path, string typeName, string propertyName, AnimationCurve curve)
    {
        Path = path; TypeName = typeName; PropertyName = propertyName; Curve = curve;
    }
}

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

/// <summary>The transform curves of one path; absent channels leave the current value alone.</summary>
public sealed class TransformTrack
{
    public string Path { get; }
    public AnimationCurve? PosX, PosY, PosZ;
    public AnimationCurve? RotX, RotY, RotZ, RotW;
    public AnimationCurve? EulerX, EulerY, EulerZ;
    public AnimationCurve? ScaleX, ScaleY, ScaleZ;

    public TransformTrack(string path) { Path = path; }

    public bool HasPosition => PosX != null || PosY != null || PosZ != null;
    public bool HasRotation => RotX != null || RotY != null || RotZ != null || RotW != null || HasEuler;
    public bool HasEuler => EulerX != null || EulerY != null || EulerZ != null;
    public bool HasScale => ScaleX != null || ScaleY != null || ScaleZ != null;

    internal bool Bind(string property, AnimationCurve curve)
    {
        switch (property)
        {
            case "localPosition.x": case "m_LocalPosition.x": PosX = curve; return true;
            case "localPosition.y": case "m_LocalPosition.y": PosY = curve; return true;
            case "localPosition.z": case "m_LocalPosition.z": PosZ = curve; return true;
            case "localRotation.x": case "m_LocalRotation.x": RotX = curve; return true;
            case "localRotation.y": case "m_LocalRotation.y": RotY = curve; return true;
            case "localRotation.z": case "m_LocalRotation.z": RotZ = curve; return true;
            case "localRotation.w": case "m_LocalRotation.w": RotW = curve; return true;
            case "localEulerAngles.x": case "localEulerAnglesRaw.x": EulerX = curve; return true;
            case "localEulerAngles.y": case "localEulerAnglesRaw.y": EulerY = curve; return true;
            case "localEulerAngles.z": case "localEulerAnglesRaw.z": EulerZ = curve; return true;
            case "localScale.x": case "m_LocalScale.x": ScaleX = curve; return true;
            case "localScale.y": case "m_LocalScale.y": ScaleY = curve; return true;
            case "localScale.z": case "m_LocalScale.z": ScaleZ = curve; return true;
            default: return false;
        }
    }

    /// <summary>Samples the channels at <paramref name="t"/> over the given current values.</summary>
    public void Sample(float t, ref Vector3 position, ref Quaternion rotation, ref Vector3 scale)
    {
        if (HasPosition)
            position = new Vector3(PosX?.Evaluate(t) ?? position.X, PosY?.Evaluate(t) ?? position.Y, PosZ?.Evaluate(t) ?? position.Z);
        if (HasEuler)
        {
            var e = EulerMath.ToEuler(rotation);
            e = new Vector3(EulerX?.Evaluate(t) ?? e.X, EulerY?.Evaluate(t) ?? e.Y, EulerZ?.Evaluate(t) ?? e.Z);
            rotation = EulerMath.FromEuler(e);
        }
        else if (HasRotation)
        {
            var q = new Quaternion(RotX?.Evaluate(t) ?? rotation.X, RotY?.Evaluate(t) ?? rotation.Y, RotZ?.Evaluate(t) ?? rotation.Z, RotW?.Evaluate(t) ?? rotation.W);
            float len = q.Length();
            rotation = len > 1e-8f ? Quaternion.Normalize(q) : Quaternion.Identity;
        }
        if (HasScale)
            scale = new Vector3(ScaleX?.Evaluate(t) ?? scale.X, ScaleY?.Evaluate(t) ?? scale.Y, ScaleZ?.Evaluate(t) ?? scale.Z);
    }
}
