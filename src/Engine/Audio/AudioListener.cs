// The ears of the scene. Volume and Pause are global, as there is one listener: Volume scales every
// source (0..1), Pause holds every source where it is until it is cleared.
namespace Engine;

public sealed class AudioListener : Behaviour
{
    static float s_volume = 1f;

    public static float Volume
    {
        get => s_volume;
        set => s_volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set, no source advances and the device holds every voice.</summary>
    public static bool Pause { get; set; }
}
