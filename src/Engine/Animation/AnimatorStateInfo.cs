// What the animator tells about a state it plays.
namespace Engine;

/// <summary>What the animator tells about a state it plays.</summary>
public readonly struct AnimatorStateInfo
{
    public int FullPathHash { get; init; }
    public int ShortNameHash { get; init; }
    public int TagHash { get; init; }
    /// <summary>Same as the full path hash.</summary>
    public int NameHash => FullPathHash;
    /// <summary>Passes played: 0..1 in the first pass, greater afterwards (for looping and ended clips alike).</summary>
    public float NormalizedTime { get; init; }
    public float Length { get; init; }
    public float Speed { get; init; }
    public float SpeedMultiplier { get; init; }
    public bool Loop { get; init; }

    /// <summary>True for the state's short name or its "Base Layer." full name.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h != 0 && (h == FullPathHash || h == ShortNameHash);
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == TagHash;
}
