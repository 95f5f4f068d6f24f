// The legacy clip player component: clips by name, Play, CrossFade, Stop, states by name. Each
// frame (before LateUpdate) the playing states advance and their weighted mix is written onto the
// transforms found by each curve's path from this object. Clip events are delivered to the
// behaviours of this object as a message: the method named by the event, taking nothing, the
// AnimationEvent, or the event's string, float or int parameter.
using System.Collections;
using System.Reflection;

namespace Engine;

public sealed class Animation : Behaviour, IEnumerable<AnimationState>
{
    [SerializeField] AnimationClip? _clip;
    [SerializeField] AnimationClip[] _clips = [];
    [SerializeField] bool _playAutomatically = true;
    [SerializeField] WrapMode _wrapMode = WrapMode.Default;

    AnimationPlayer? _player;
    TransformTarget? _target;

    /// <summary>The default clip (played by Play() and when PlayAutomatically).</summary>
    public AnimationClip? Clip { get => _clip; set => _clip = value; }

    /// <summary>The clips the component starts with (the default clip is added as well).</summary>
    public AnimationClip[] Clips { get => _clips; set { _clips = value ?? []; _player = null; } }

    public bool PlayAutomatically { get => _playAutomatically; set => _playAutomatically = value; }

    /// <summary>The wrap mode given to states added from now on (Default keeps each clip's own).</summary>
    public WrapMode WrapMode { get => _wrapMode; set => _wrapMode = value; }

    AnimationPlayer Player
    {
        get
        {
            if (_player is not null) return _player;
            var p = new AnimationPlayer();
            p.EventFired += OnEvent;
            _player = p;
            foreach (var c in _clips)
                if (c != null && p[c.Name] is null) Add(c, c.Name);
            if (_clip != null && p[_clip.Name] is null) Add(_clip, _clip.Name);
            return p;
        }
    }

    void Add(AnimationClip clip, string name)
    {
        var s = _player!.AddClip(clip, name);
        if (_wrapMode != WrapMode.Default) s.WrapMode = _wrapMode;
    }

    public AnimationState? this[string name] => Player[name];

    public int GetClipCount() => Player.ClipCount;

    public AnimationClip? GetClip(string name) => Player[name]?.Clip;

    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _ = Player;
        Add(clip, newName);
    }

    public void RemoveClip(string name) => Player.RemoveClip(name);

    /// <summary>True while the named state plays; without a name, while any state plays.</summary>
    public bool IsPlaying(string? name = null) =>
        name is null ? _player?.IsPlayingAny ?? false : Player.IsPlaying(name);

    /// <summary>Plays the default clip.</summary>
    public bool Play() => _clip != null && Play(_clip.Name);

    public bool Play(string name) => Player.Play(name);

    public void CrossFade(string name, float fadeLength = 0.3f) => Player.CrossFade(name, fadeLength);

    public void Stop() => _player?.Stop();

    public void Stop(string name) => _player?.Stop(name);

    public void Rewind(string name) => Player.Rewind(name);

    /// <summary>Writes the current pose now, without advancing time.</summary>
    public void Sample()
    {
        _target ??= new TransformTarget(Transform);
        Player.Sample(_target);
    }

    public IEnumerator<AnimationState> GetEnumerator() => Player.States.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    protected override void OnEnable()
    {
        AnimationSystem.Add(this);
        if (_playAutomatically && _clip != null && !Player.IsPlaying(_clip.Name)) Play(_clip.Name);
    }

    protected override void OnDisable() => AnimationSystem.Remove(this);

    internal void Tick(float dt)
    {
        var p = _player;
        if (p is null || !p.IsPlayingAny) return;
        p.Update(dt);
        if (_destroyed || !IsActiveAndEnabled) return;
        _target ??= new TransformTarget(Transform);
        p.Sample(_target);
    }

    void OnEvent(AnimationState state, AnimationEvent e) => AnimationEvents.Deliver(GameObject, e, state.Clip);
}
