// The logic of the state-machine animator on one layer: the current state, an optional transition
// into a next state (a cross-fade whose duration is a fraction of the current state's length),
// manual time advance and the state information the scripts read.
using System.Numerics;

namespace Engine;

public sealed class AnimatorPlayback
{
    sealed class Slot
    {
        public AnimatorControllerState? State;
        public float Time;
    }

    readonly Slot _current = new(), _next = new();
    readonly PoseMixer _mixer = new();

    // Write defaults: a channel that some state of the controller animates and the states playing
    // now do not goes back to its value from before the animator first wrote (so a leg swung by
    // the run stands straight again in an idle that leaves it alone).
    sealed class Default
    {
        public string Path = "";
        public Vector3 Position, Scale;
        public Quaternion Rotation;
        public bool HasPosition, HasRotation, HasScale;
    }
    List<Default>? _defaults;
    readonly HashSet<string> _written = new(StringComparer.Ordinal);
    float _transitionDuration, _transitionElapsed;
    AnimatorController? _controller;

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _defaults = null;
            _next.State = null;
            _current.State = value?.DefaultStateOrFirst;
            _current.Time = 0f;
        }
    }

    public bool IsInTransition => _next.State != null;

    public string? CurrentStateName => _current.State?.Name;
    public string? NextStateName => _next.State?.Name;

    /// <summary>Jumps to a state. With a finite normalised time the state starts there; without one, a state that is already current keeps its time.</summary>
    public bool Play(string stateName, float normalizedTime = float.NegativeInfinity)
    {
        var s = Find(stateName);
        if (s == null) return false;
        bool same = _current.State == s && _next.State == null;
        _next.State = null;
        if (!float.IsFinite(normalizedTime))
        {
            if (!same) { _current.State = s; _current.Time = 0f; }
            return true;
        }
        _current.State = s;
        _current.Time = normalizedTime * LengthOf(s);
        return true;
    }

    /// <summary>Starts a transition into a state over <paramref name="normalizedDuration"/> of the current state's length.</summary>
    public bool CrossFade(string stateName, float normalizedDuration, float normalizedTime = float.NegativeInfinity)
    {
        var s = Find(stateName);
        if (s == null) return false;
        if (_current.State == null) return Play(stateName, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
        if (_next.State != null)
        {
            // A new transition interrupts the running one: the state fading in becomes the source.
            _current.State = _next.State;
            _current.Time = _next.Time;
        }
        float duration = MathF.Max(0f, normalizedDuration) * LengthOf(_current.State);
        if (duration <= 0f) return Play(stateName, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
        _next.State = s;
        _next.Time = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * LengthOf(s);
        _transitionDuration = duration;
        _transitionElapsed = 0f;
        return true;
    }

    /// <summary>Blend weight of the next state, 0..1 (0 without a transition).</summary>
    public float TransitionWeight => _next.State == null ? 0f : Math.Clamp(_transitionElapsed / _transitionDuration, 0f, 1f);

    /// <summary>What the transitions read: the animator's parameters.</summary>
    internal interface IParameters
    {
        bool Holds(AnimatorCondition condition);
        void Consume(string trigger);
    }

    internal IParameters? Parameters { get; set; }

    public void Update(float seconds)
    {
        if (_current.State == null) return;
        Advance(seconds);
        if (_next.State == null && Parameters != null && _current.State.Transitions.Count > 0) TryTransitions(Parameters);
    }

    void TryTransitions(IParameters parameters)
    {
        var state = _current.State!;
        float length = LengthOf(state);
        float normalized = length > 0f ? _current.Time / length : 0f;
        var transitions = state.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.Conditions.Count == 0 && !t.HasExitTime) continue;
            if (t.HasExitTime && normalized < t.ExitTime) continue;
            bool all = true;
            for (int c = 0; c < t.Conditions.Count && all; c++) all = parameters.Holds(t.Conditions[c]);
            if (!all) continue;
            for (int c = 0; c < t.Conditions.Count; c++)
                if (t.Conditions[c].Mode == AnimatorConditionMode.If) parameters.Consume(t.Conditions[c].Parameter);
            CrossFade(t.Destination, t.Duration);
            return;
        }
    }

    void Advance(float seconds)
    {
        _current.Time += seconds * Speed * _current.State!.Speed;
        if (_next.State != null)
        {
            _next.Time += seconds * Speed * _next.State.Speed;
            _transitionElapsed += seconds * MathF.Abs(Speed);
            if (_transitionElapsed >= _transitionDuration)
            {
                _current.State = _next.State;
                _current.Time = _next.Time;
                _next.State = null;
            }
        }
    }

    public AnimatorStateInfo CurrentStateInfo => Info(_current);
    public AnimatorStateInfo NextStateInfo => _next.State == null ? default : Info(_next);

    /// <summary>Writes the pose of the current state (and the next one while in transition).</summary>
    public void Sample(IAnimationTarget target)
    {
        if (_current.State?.Clip == null) return;
        _defaults ??= CaptureDefaults(target);
        float w = TransitionWeight;
        _mixer.Begin();
        _mixer.Add(target, _current.State.Clip, ClipTime(_current), 1f - w);
        if (_next.State?.Clip != null) _mixer.Add(target, _next.State.Clip, ClipTime(_next), w);
        _mixer.Apply(target);
        if (_defaults.Count == 0) return;
        _written.Clear();
        Mark(_current.State.Clip);
        if (_next.State?.Clip != null && w > 0f) Mark(_next.State.Clip);
        for (int i = 0; i < _defaults.Count; i++)
            if (_defaults[i] is var d && !_written.Contains(d.Path)) target.SetLocal(d.Path, d.Position, d.Rotation, d.Scale, d.HasPosition, d.HasRotation, d.HasScale);
    }

    void Mark(AnimationClip clip)
    {
        var tracks = clip.TransformTracks;
        for (int i = 0; i < tracks.Count; i++) _written.Add(tracks[i].Path);
    }

    List<Default> CaptureDefaults(IAnimationTarget target)
    {
        var byPath = new Dictionary<string, Default>(StringComparer.Ordinal);
        var list = new List<Default>();
        if (_controller == null) return list;
        foreach (var state in _controller.States)
        {
            if (state.Clip == null) continue;
            foreach (var t in state.Clip.TransformTracks)
            {
                if (!byPath.TryGetValue(t.Path, out var d))
                {
                    if (!target.TryGetLocal(t.Path, out var p, out var r, out var sc)) continue;
                    d = new Default { Path = t.Path, Position = p, Rotation = r, Scale = sc };
                    byPath[t.Path] = d;
                    list.Add(d);
                }
                d.HasPosition |= t.HasPosition;
                d.HasRotation |= t.HasRotation;
                d.HasScale |= t.HasScale;
            }
        }
        return list;
    }

    AnimatorStateInfo Info(Slot slot)
    {
        var s = slot.State;
        if (s == null) return default;
        float length = LengthOf(s);
        return new AnimatorStateInfo
        {
            FullPathHash = s.FullPathHash,
            ShortNameHash = s.ShortNameHash,
            TagHash = s.TagHash,
            NormalizedTime = length > 0f ? slot.Time / length : 0f,
            Length = length,
            Speed = s.Speed,
            SpeedMultiplier = Speed,
            Loop = s.Clip?.WrapMode == WrapMode.Loop,
        };
    }

    static float ClipTime(Slot slot)
    {
        var clip = slot.State!.Clip!;
        return AnimationClip.WrapTime(slot.Time, clip.Length, clip.WrapMode == WrapMode.Loop || clip.WrapMode == WrapMode.PingPong ? clip.WrapMode : WrapMode.ClampForever);
    }

    static float LengthOf(AnimatorControllerState s) => s.Clip?.Length ?? 0f;

    AnimatorControllerState? Find(string stateName)
    {
        if (_controller == null)
        {
            Debug.LogWarning("Animator has no controller");
            return null;
        }
        string shortName = stateName.Length > Animator.BaseLayerName.Length && stateName[Animator.BaseLayerName.Length] == '.'
            && stateName.StartsWith(Animator.BaseLayerName, StringComparison.Ordinal) ? stateName[(Animator.BaseLayerName.Length + 1)..] : stateName;
        var s = _controller.FindState(shortName);
        if (s == null) Debug.LogWarning($"Animator.GotoState: State could not be found: '{stateName}'");
        return s;
    }
}
