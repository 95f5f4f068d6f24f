// The desktop editions' native side: there is no activity and no channel SDK. Activity methods do
// nothing and answer nothing, so the SDK start reads its configuration and goes on without an SDK;
// the system queries answer from the platform profile's device facts.
using Engine;

namespace Client.PlatformServices;

public sealed class NoNativeHost : INativeHost
{
    public bool HasActivity => false;

    public void Call(string method, object? argument) { }

    public string? CallString(string method, object? argument) => null;

    public (int Level, int Scale)? BatteryIntent()
    {
        float level = Platform.Device.BatteryLevel;
        return level < 0 ? null : ((int)MathF.Round(level * 100f), 100);
    }

    public bool? HasLightSensor() => null;

    public int? WifiRssi() => null;

    public long? AvailableMemory() => null;

    public string PackageName => "";

    public IReadOnlyList<RunningProcess>? RunningProcesses() => null;

    public int VersionCode => 0;

    public string MemInfoPath => "/proc/meminfo";

    public void SetBrightness(float value) { }

    public void ShowToast(string text) { }
}
