// Resume once this many seconds of scaled game time have passed (after Update). Instances hold no
// state and can be cached and reused.
namespace Engine;

/// <summary>Resume once this many seconds of scaled game time have passed (after Update).
/// Instances hold no state and can be cached and reused.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
