// The sound output an audio host provides. The engine keeps every source's state itself (playing,
// position, end of a clip), so without a device, or with a device that failed to start, everything
// behaves the same and is silent. Handles are positive; 0 means "could not".
namespace Engine;

public interface IAudioDevice
{
    /// <summary>True once the device plays sound.</summary>
    bool IsAvailable { get; }

    /// <summary>Makes a clip playable; its handle, or 0.</summary>
    int LoadClip(AudioClip clip);

    void UnloadClip(int clipHandle);

    /// <summary>Starts a voice of a loaded clip; its handle, or 0.</summary>
    int Play(int clipHandle, float volume, float pitch, bool loop);

    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);

    /// <summary>Volume (0..1, master volume applied by the device) and pitch of a playing voice.</summary>
    void SetVoice(int voice, float volume, float pitch);

    /// <summary>The listener's volume, 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Once a frame (restarts looping voices, drops finished ones).</summary>
    void Update();

    /// <summary>Releases everything; the device is unavailable afterwards.</summary>
    void Close();
}
