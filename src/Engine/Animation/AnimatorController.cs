// The controller asset of the state-machine animator: named states, each with a clip and a speed,
// and the state entered first. Clips are held in the controller's clip order.
namespace Engine;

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
            if (s.ShortNameHash == hash || s.FullPathHash == hash) return s;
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
