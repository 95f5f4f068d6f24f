// Resume once this many real (unscaled) seconds have passed (after Update).
namespace Engine;

/// <summary>Resume once this many real (unscaled) seconds have passed (after Update).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
