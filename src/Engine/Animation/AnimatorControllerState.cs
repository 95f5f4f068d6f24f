// One state of an animator controller: its name, its clip and its playback speed.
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
