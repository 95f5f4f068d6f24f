// Advances the playing audio sources once a frame (after LateUpdate) by the real time that passed,
// whether or not a sound device is attached, and hands sound to the device when there is one.
namespace Engine;

public static class AudioSystem
{
    static readonly List<AudioSource> s_playing = new(32);
    static IAudioDevice? s_device;
    static bool s_hooked;

    /// <summary>The sound output; null plays silently. A host sets it at start-up.</summary>
    public static IAudioDevice? Device
    {
        get => s_device;
        set
        {
            if (ReferenceEquals(s_device, value)) return;
            s_device = value;
            Hook();
        }
    }

    /// <summary>Sources playing now (including those only playing one-shots).</summary>
    public static int PlayingCount => s_playing.Count;

    internal static bool HasDevice => s_device is { IsAvailable: true };

    internal static void Add(AudioSource source)
    {
        Hook();
        if (!source._listed)
        {
            source._listed = true;
            s_playing.Add(source);
        }
    }

    static void Hook()
    {
        if (s_hooked) return;
        s_hooked = true;
        FrameLoop.AddCallback(FramePhase.PostLateUpdate, Tick);
    }

    static void Tick()
    {
        float dt = AudioListener.Pause ? 0f : Time.UnscaledDeltaTime;
        var device = s_device;
        if (device is { IsAvailable: true })
        {
            try
            {
                device.MasterVolume = AudioListener.Volume;
                device.Update();
            }
            catch (Exception e) { Debug.LogException(e); }
        }
        for (int i = 0; i < s_playing.Count; i++)
        {
            var s = s_playing[i];
            if (s._destroyed || !s.Advance(dt))
            {
                s._listed = false;
                s_playing.RemoveAt(i--);
            }
        }
    }

    /// <summary>The device handle of a clip, loading it on first use; 0 without a device.</summary>
    internal static int ClipHandle(AudioClip clip)
    {
        var device = s_device;
        if (device is not { IsAvailable: true } || clip._destroyed) return 0;
        try
        {
            if (clip.DeviceHandle != 0 && clip.DeviceVersion != clip.Version)
            {
                device.UnloadClip(clip.DeviceHandle);
                clip.DeviceHandle = 0;
            }
            if (clip.DeviceHandle == 0)
            {
                clip.DeviceHandle = device.LoadClip(clip);
                clip.DeviceVersion = clip.Version;
            }
            return clip.DeviceHandle;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return 0;
        }
    }

    internal static void ReleaseClip(AudioClip clip)
    {
        if (clip.DeviceHandle == 0) return;
        try { s_device?.UnloadClip(clip.DeviceHandle); }
        catch (Exception e) { Debug.LogException(e); }
        clip.DeviceHandle = 0;
    }

    /// <summary>Runs a device call, logging instead of throwing.</summary>
    internal static void OnDevice(Action<IAudioDevice> call)
    {
        var device = s_device;
        if (device is not { IsAvailable: true }) return;
        try { call(device); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int handle = ClipHandle(clip);
        if (handle == 0) return 0;
        try { return s_device!.Play(handle, volume, pitch, loop); }
        catch (Exception e)
        {
            Debug.LogException(e);
            return 0;
        }
    }
}
