// Which native side the client talks to. The Android profile gets the stand-in host with its
// settings file; every other profile has no native side. Tests put in a host of their own.
using Engine;

namespace Client.PlatformServices;

public static class NativeBridge
{
    static INativeHost? s_host;

    /// <summary>The native side; chosen by the platform profile on first use unless set.</summary>
    public static INativeHost Host
    {
        get => s_host ??= ForProfile();
        set => s_host = value ?? throw new ArgumentNullException(nameof(value));
    }

    static INativeHost ForProfile() =>
        Platform.Current == RuntimePlatform.Android ? StandInNativeHost.FromSettings() : new NoNativeHost();

    /// <summary>Forgets the host; the next use chooses again (tests).</summary>
    public static void Reset() => s_host = null;
}
