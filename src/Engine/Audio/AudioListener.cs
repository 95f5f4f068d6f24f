// The ears of the scene. Volume and Pause are global, as there is one listener: Volume scales every
// source (0..1), Pause holds every source where it is until it is cleared. The listener enabled last
// is the one 3D sources measure their distance from; without one, 3D sources play at full volume.
namespace Engine;

public sealed class AudioListener : Behaviour
{
    static float s_volume = 1f;
    static AudioListener? s_active;

    /// <summary>The listener 3D sources measure from, or null.</summary>
    public static AudioListener? Active => s_active is { IsActiveAndEnabled: true } ? s_active : null;

    protected override void OnEnable() => s_active = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(s_active, this)) s_active = null;
    }

    public static float Volume
    {
        get => s_volume;
        set => s_volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set, no source advances and the device holds every voice.</summary>
    public static bool Pause { get; set; }
}
