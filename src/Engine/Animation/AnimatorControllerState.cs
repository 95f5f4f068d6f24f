// One state of an animator controller: its name, its clip and its playback speed.
namespace Engine;

public sealed class AnimatorControllerState
{
    string _name = "", _tag = "";
    int _shortHash, _fullHash, _tagHash;
    bool _hashed;

    public string Name { get => _name; set { _name = value ?? ""; _hashed = false; } }
    /// <summary>Name of the clip asset; resolved into <see cref="Clip"/> when the controller is loaded.</summary>
    public string ClipName { get; set; } = "";
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>The ways out of this state, tried in order while no cross-fade runs.</summary>
    public List<AnimatorStateTransition> Transitions { get; } = [];

    public AnimatorStateTransition AddTransition(string destination, float duration = 0.25f)
    {
        var t = new AnimatorStateTransition { Destination = destination, Duration = duration };
        Transitions.Add(t);
        return t;
    }
    public string Tag { get => _tag; set { _tag = value ?? ""; _hashed = false; } }

    /// <summary>The hashes state information reports (computed once per name and tag).</summary>
    internal int ShortNameHash { get { Hash(); return _shortHash; } }
    internal int FullPathHash { get { Hash(); return _fullHash; } }
    internal int TagHash { get { Hash(); return _tagHash; } }

    void Hash()
    {
        if (_hashed) return;
        _shortHash = Animator.StringToHash(_name);
        _fullHash = Animator.StringToHash(Animator.BaseLayerName + "." + _name);
        _tagHash = Animator.StringToHash(_tag);
        _hashed = true;
    }
}
