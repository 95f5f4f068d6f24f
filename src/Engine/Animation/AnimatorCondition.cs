// One condition of a state transition: a parameter compared by a mode with a threshold.
namespace Engine;

public sealed class AnimatorCondition
{
    string _parameter = "";
    int _hash;
    bool _hashed;

    public string Parameter { get => _parameter; set { _parameter = value ?? ""; _hashed = false; } }

    /// <summary>The parameter's hash (computed once).</summary>
    internal int HashOf()
    {
        if (!_hashed) { _hash = Animator.StringToHash(_parameter); _hashed = true; }
        return _hash;
    }
    public AnimatorConditionMode Mode { get; set; } = AnimatorConditionMode.If;
    public float Threshold { get; set; }
}
