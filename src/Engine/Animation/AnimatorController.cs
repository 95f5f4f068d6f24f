// The controller asset of the state-machine animator: named states, each with a clip and a speed,
// and the state entered first. Clips are held in the controller's clip order.
namespace Engine;

public sealed class AnimatorControllerState
{
    public string Name { get; set; } = "";
    /// <summary>Name of the clip asset; resolved into <see cref="Clip"/> when the controller is loaded.</summary>
    public string ClipName { get; set; } = "";
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    public string Tag { get; set; } = "";
}

/// <summary>What an Animator plays: a controller asset (or a stand-in that wraps one).</summary>
public abstract class RuntimeAnimatorController : EngineObject
{
    /// <summary>Every distinct clip the controller uses.</summary>
    public abstract AnimationClip[] AnimationClips { get; }

    /// <summary>The controller whose states are played.</summary>
    internal abstract AnimatorController? Source { get; }
}

[TemplateAsset("AnimatorController", "RuntimeAnimatorController")]
public sealed class AnimatorController : RuntimeAnimatorController
{
    public List<AnimatorControllerState> States { get; } = [];
    /// <summary>Name of the state entered first; empty means the first state.</summary>
    public string DefaultState { get; set; } = "";

    public AnimatorControllerState? FindState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    public AnimatorControllerState? FindState(int hash)
    {
        foreach (var s in States)
            if (Animator.StringToHash(s.Name) == hash || Animator.StringToHash(Animator.BaseLayerName + "." + s.Name) == hash) return s;
        return null;
    }

    public AnimatorControllerState? DefaultStateOrFirst =>
        (DefaultState.Length > 0 ? FindState(DefaultState) : null) ?? (States.Count > 0 ? States[0] : null);

    /// <summary>Every distinct clip of the states, in state order.</summary>
    public override AnimationClip[] AnimationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var s in States)
                if (s.Clip != null && !list.Contains(s.Clip)) list.Add(s.Clip);
            return [.. list];
        }
    }

    internal override AnimatorController Source => this;

    public AnimatorControllerState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var s = new AnimatorControllerState { Name = name, Clip = clip, ClipName = clip?.Name ?? "", Speed = speed };
        States.Add(s);
        return s;
    }
}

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
