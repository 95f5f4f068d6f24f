// The application's native side as the engine sees it: the host activity's methods called by
// name, and the few Android system services that the device queries read. On the Android profile
// a stand-in of ours answers (StandInNativeHost); the desktop editions have no native side
// (NoNativeHost). Answers from the native side come back as named messages on the main thread.

namespace Client.PlatformServices;

public interface INativeHost
{
    /// <summary>True when an Android activity stands behind this host.</summary>
    bool HasActivity { get; }

    /// <summary>Calls an activity method with no argument (<paramref name="argument"/> null) or
    /// with one text or integer argument. A method the activity does not have, or a failure on
    /// the native side, is thrown to the caller.</summary>
    void Call(string method, object? argument);

    /// <summary>As <see cref="Call"/>, for a method with a text result.</summary>
    string? CallString(string method, object? argument);

    /// <summary>Level and scale of the sticky battery intent; null when there is none.</summary>
    (int Level, int Scale)? BatteryIntent();

    /// <summary>Whether the sensor service has a light sensor; null without a sensor service.</summary>
    bool? HasLightSensor();

    /// <summary>Signal strength of the Wi-Fi connection in dBm; null without the service or a connection.</summary>
    int? WifiRssi();

    /// <summary>Free memory in bytes as the activity service reports it; null without the service.</summary>
    long? AvailableMemory();

    /// <summary>The application's package name.</summary>
    string PackageName { get; }

    /// <summary>The running processes with their total proportional set size; null without the service.</summary>
    IReadOnlyList<RunningProcess>? RunningProcesses();

    /// <summary>The installed package's version code.</summary>
    int VersionCode { get; }

    /// <summary>The file that holds the system's memory information ("/proc/meminfo").</summary>
    string MemInfoPath { get; }

    /// <summary>Sets the activity window's screen brightness (0..1); runs on the interface thread.</summary>
    void SetBrightness(float value);

    /// <summary>Shows a short toast; runs on the interface thread.</summary>
    void ShowToast(string text);
}
