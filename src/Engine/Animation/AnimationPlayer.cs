// The logic of the legacy clip player: named states, play, cross-fade, stop, time advance with
// wrap modes, clip events and the weighted mix. The Animation component drives one of these each
// frame; it has no engine objects of its own so it can be driven directly.
namespace Engine;

public sealed class AnimationPlayer
{
    readonly List<AnimationState> _states = [];
    readonly Dictionary<string, AnimationState> _byName = [];
    readonly HashSet<AnimationState> _started = [];
    readonly PoseMixer _mixer = new();

    /// <summary>Raised for each clip event the play time passes, in order.</summary>
    public event Action<AnimationState, AnimationEvent>? EventFired;

    public IReadOnlyList<AnimationState> States => _states;
    public int ClipCount => _states.Count;

    public AnimationState? this[string name] => _byName.GetValueOrDefault(name);

    public AnimationState AddClip(AnimationClip clip, string name)
    {
        RemoveClip(name);
        var s = new AnimationState(name, clip);
        _states.Add(s);
        _byName[name] = s;
        return s;
    }

    public void RemoveClip(string name)
    {
        if (_byName.Remove(name, out var s)) { _states.Remove(s); _started.Remove(s); }
    }

    public bool IsPlaying(string name) => _byName.TryGetValue(name, out var s) && s.Enabled;

    public bool IsPlayingAny
    {
        get { foreach (var s in _states) if (s.Enabled) return true; return false; }
    }

    /// <summary>Plays a state alone at full weight; the others stop. An already playing state is not rewound.</summary>
    public bool Play(string name)
    {
        if (!_byName.TryGetValue(name, out var target))
        {
            Debug.LogWarning($"Animation: no clip named '{name}'");
            return false;
        }
        foreach (var s in _states)
            if (s != target) StopState(s);
        if (!target.Enabled) Start(target);
        target.Weight = 1f;
        target.Fading = false;
        return true;
    }

    /// <summary>Fades the state in over <paramref name="fadeLength"/> seconds while every other state fades out.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        if (!_byName.TryGetValue(name, out var target))
        {
            Debug.LogWarning($"Animation: no clip named '{name}'");
            return false;
        }
        if (fadeLength <= 0f) return Play(name);
        foreach (var s in _states)
        {
            if (s == target || !s.Enabled) continue;
            s.TargetWeight = 0f; s.FadeLength = fadeLength; s.Fading = true;
        }
        if (!target.Enabled) { Start(target); target.Weight = 0f; }
        target.TargetWeight = 1f; target.FadeLength = fadeLength; target.Fading = true;
        return true;
    }

    public void Stop()
    {
        foreach (var s in _states) StopState(s);
    }

    public void Stop(string name)
    {
        if (_byName.TryGetValue(name, out var s)) StopState(s);
    }

    public void Rewind(string name)
    {
        if (_byName.TryGetValue(name, out var s)) { s.Time = 0f; _started.Add(s); }
    }

    void Start(AnimationState s)
    {
        s.Enabled = true;
        s.Time = 0f;
        _started.Add(s);
    }

    static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Time = 0f;
        s.Weight = 0f;
        s.Fading = false;
    }

    /// <summary>Advances time and fades by <paramref name="deltaTime"/> seconds and fires the events passed.</summary>
    public void Update(float deltaTime)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Enabled) continue;
            float before = s.Time;
            bool first = _started.Remove(s);
            s.Time += deltaTime * s.Speed;
            if (s.Fading)
            {
                s.Weight = AnimationBlend.FadeStep(s.Weight, s.TargetWeight, s.FadeLength, deltaTime);
                if (s.Weight == s.TargetWeight)
                {
                    s.Fading = false;
                    if (s.TargetWeight <= 0f) { StopState(s); continue; }
                }
            }
            FireEvents(s, before, s.Time, first);
        }
    }

    void FireEvents(AnimationState s, float from, float to, bool includeStart)
    {
        var events = s.Clip.Events;
        if (events.Count == 0 || to <= from || EventFired == null) return;
        float length = s.Length;
        var mode = s.EffectiveWrapMode;
        if (mode == WrapMode.Loop && length > 0f)
        {
            int firstPass = (int)MathF.Floor(from / length), lastPass = (int)MathF.Floor(to / length);
            for (int pass = firstPass; pass <= lastPass; pass++)
                foreach (var e in events)
                {
                    float at = pass * length + e.time;
                    if ((at > from || (includeStart && at == from)) && at <= to && e.time < length) EventFired(s, e);
                }
            return;
        }
        foreach (var e in events)
            if ((e.time > from || (includeStart && e.time == from)) && e.time <= to) EventFired(s, e);
    }

    /// <summary>Writes the weighted mix of the playing states onto <paramref name="target"/>; ends Once states that reached their end.</summary>
    public void Sample(IAnimationTarget target)
    {
        float total = 0f;
        foreach (var s in _states) if (s.Enabled) total += s.Weight;
        _mixer.Begin();
        float scale = total > 1f ? 1f / total : 1f;
        foreach (var s in _states)
            if (s.Enabled && s.Weight > 0f) _mixer.Add(target, s.Clip, s.SampleTime, s.Weight * scale);
        _mixer.Apply(target);
        foreach (var s in _states)
            if (s.Enabled && s.EffectiveWrapMode == WrapMode.Once && s.Speed >= 0f && s.Time >= s.Length) StopState(s);
    }
}
