// The device-information provider's stand-in: the facts of the engine's platform profile, version
// code 0 and an unknown device class.
using System.Globalization;
using Engine;

namespace Client.Core.Services;

public sealed class DeviceFactsStandIn : IDeviceFacts
{
    public string DeviceId => Platform.Device.UniqueIdentifier;
    public string Model => Platform.Device.Model;
    public string SystemVersion => Platform.Device.OperatingSystem;
    public string AvailMemory => AvailableMemoryText();
    public int VersionCode => 0;
    public int PhoneGrade => 0;

    /// <summary>Free memory in megabytes as decimal text: the device's memory less what this
    /// process holds.</summary>
    public static string AvailableMemoryText()
    {
        long free = Platform.Device.SystemMemoryMB - Environment.WorkingSet / 1048576L;
        return Math.Max(0L, free).ToString(CultureInfo.InvariantCulture);
    }
}
