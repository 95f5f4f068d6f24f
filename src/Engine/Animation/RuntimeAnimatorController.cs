// What an Animator plays: a controller asset (or a stand-in that wraps one).
namespace Engine;

/// <summary>What an Animator plays: a controller asset (or a stand-in that wraps one).</summary>
public abstract class RuntimeAnimatorController : EngineObject
{
    /// <summary>Every distinct clip the controller uses.</summary>
    public abstract AnimationClip[] AnimationClips { get; }

    /// <summary>The controller whose states are played.</summary>
    internal abstract AnimatorController? Source { get; }
}
