// A transition out of a state: taken when all its conditions hold (and, with an exit time, once
// the state has played that share of its clip), as a cross-fade over a share of the source length.
// A transition with neither conditions nor an exit time is never taken.
namespace Engine;

public sealed class AnimatorStateTransition
{
    public string Destination { get; set; } = "";
    public bool HasExitTime { get; set; }
    /// <summary>Normalised time of the source state from which the transition may be taken.</summary>
    public float ExitTime { get; set; } = 0.75f;
    /// <summary>Cross-fade duration as a share of the source state's length.</summary>
    public float Duration { get; set; } = 0.25f;
    public List<AnimatorCondition> Conditions { get; } = [];

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition { Parameter = parameter, Mode = mode, Threshold = threshold });
        return this;
    }
}
