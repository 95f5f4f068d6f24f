// The state-machine animator component. Its controller's states play through AnimatorPlayback on
// one layer (the base layer, index 0): Play jumps to a state, CrossFade blends into one over a
// fraction of the current state's length. Every frame (before LateUpdate) an enabled animator
// advances by the frame's game time times Speed and writes the pose, blending the two states while
// a cross-fade runs; Update(seconds) does the same by hand. The float, int, bool and trigger
// parameters drive the states' transitions (a trigger is used up by the transition it fires).
using System.Text;

namespace Engine;

public sealed class Animator : Behaviour, AnimatorPlayback.IParameters
{
    public const string BaseLayerName = "Base Layer";

    [SerializeField] RuntimeAnimatorController? _controller;
    [SerializeField] float _speed = 1f;
    [SerializeField] bool _applyRootMotion;

    readonly AnimatorPlayback _playback = new();
    RuntimeAnimatorController? _applied;
    TransformTarget? _target;
    readonly Dictionary<int, float> _floats = [];
    readonly Dictionary<int, int> _ints = [];
    readonly Dictionary<int, bool> _bools = [];
    readonly HashSet<int> _triggers = [];

    /// <summary>The hash that state information reports for a name (CRC-32 of its UTF-8 bytes).</summary>
    public static int StringToHash(string name) =>
        string.IsNullOrEmpty(name) ? 0 : unchecked((int)System.IO.Hashing.Crc32.HashToUInt32(Encoding.UTF8.GetBytes(name)));

    /// <summary>The controller played; setting one starts its default state.</summary>
    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => _controller;
        set => _controller = value;
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    public bool ApplyRootMotion { get => _applyRootMotion; set => _applyRootMotion = value; }

    public int LayerCount => 1;

    public bool IsInitialized => Playback.Controller != null;

    AnimatorPlayback Playback
    {
        get
        {
            var c = _controller;
            if (!ReferenceEquals(_applied, c) || (c is not null && c.IsDestroyed && _playback.Controller is not null))
            {
                _applied = c;
                _playback.Controller = c is null || c.IsDestroyed ? null : c.Source;
            }
            _playback.Speed = _speed;
            _playback.Parameters = this;
            return _playback;
        }
    }

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!CheckLayer(layer)) return;
        Playback.Play(stateName, normalizedTime);
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!CheckLayer(layer)) return;
        var name = StateName(stateNameHash);
        if (name != null) Playback.Play(name, normalizedTime);
    }

    /// <summary>Blends from the current state into <paramref name="stateName"/> over <paramref name="normalizedTransitionDuration"/> of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!CheckLayer(layer)) return;
        Playback.CrossFade(stateName, normalizedTransitionDuration, normalizedTime);
    }

    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!CheckLayer(layer)) return;
        var name = StateName(stateNameHash);
        if (name != null) Playback.CrossFade(name, normalizedTransitionDuration, normalizedTime);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (times Speed) and writes the pose.</summary>
    public void Update(float deltaTime)
    {
        var p = Playback;
        if (p.Controller is null) return;
        p.Update(deltaTime);
        if (_gameObject is null || _destroyed) return;
        _target ??= new TransformTarget(Transform);
        p.Sample(_target);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        CheckLayer(layerIndex) ? Playback.CurrentStateInfo : default;

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        CheckLayer(layerIndex) ? Playback.NextStateInfo : default;

    public bool IsInTransition(int layerIndex) => CheckLayer(layerIndex) && Playback.IsInTransition;

    public bool HasState(int layerIndex, int stateId) => layerIndex == 0 && StateName(stateId, quiet: true) != null;

    public string GetLayerName(int layerIndex) => layerIndex == 0 ? BaseLayerName : "";

    // ---- parameters ----

    public void SetFloat(string name, float value) => _floats[StringToHash(name)] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(StringToHash(name));
    public void SetInteger(string name, int value) => _ints[StringToHash(name)] = value;
    public int GetInteger(string name) => _ints.GetValueOrDefault(StringToHash(name));
    public void SetBool(string name, bool value) => _bools[StringToHash(name)] = value;
    public bool GetBool(string name) => _bools.GetValueOrDefault(StringToHash(name));
    public void SetTrigger(string name)
    {
        int h = StringToHash(name);
        _bools[h] = true;
        _triggers.Add(h);
    }

    public void ResetTrigger(string name)
    {
        int h = StringToHash(name);
        _bools.Remove(h);
        _triggers.Remove(h);
    }

    // ---- what the transitions read ----

    bool AnimatorPlayback.IParameters.Holds(AnimatorCondition c)
    {
        int h = c.HashOf();
        switch (c.Mode)
        {
            case AnimatorConditionMode.If: return _bools.GetValueOrDefault(h);
            case AnimatorConditionMode.IfNot: return !_bools.GetValueOrDefault(h);
        }
        float v = _floats.TryGetValue(h, out float f) ? f : _ints.TryGetValue(h, out int i) ? i : 0f;
        return c.Mode switch
        {
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    // A trigger is used up by the transition it fires; a plain bool stays set.
    void AnimatorPlayback.IParameters.Consume(string trigger)
    {
        int h = StringToHash(trigger);
        if (_triggers.Remove(h)) _bools.Remove(h);
    }

    protected override void OnEnable() => AnimationSystem.Add(this);
    protected override void OnDisable() => AnimationSystem.Remove(this);

    static bool CheckLayer(int layer)
    {
        if (layer is -1 or 0) return true;
        Debug.LogWarning($"Animator: layer {layer} does not exist (only the base layer, 0).");
        return false;
    }

    string? StateName(int hash, bool quiet = false)
    {
        var s = Playback.Controller?.FindState(hash);
        if (s == null && !quiet) Debug.LogWarning($"Animator.GotoState: State could not be found (hash {hash}).");
        return s?.Name;
    }
}
