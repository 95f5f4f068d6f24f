// Device queries on iPhone builds: the engine's facts as on Android; what would need native
// code answers 0.
using Engine;

namespace Client.PlatformServices;

public static class iosUtil
{
    public static float GetBatteryLevel() => 0f;
    public static long GetAvailableMemory() => 0;
    public static long GetCurProgressUsedMemory() => 0;
    public static long GetTotalMemory() => 0;
    /// <summary>
    /// Handed on unchecked; PhoneInfoIOS.GetDeviceID supplies the fallback for a null or empty
    /// value.
    /// </summary>
    public static string GetDeviceUID() => Platform.Device.UniqueIdentifier;
    public static string GetDeviceModel() => Platform.Device.Model;
    public static string GetDeviceName() => Platform.Device.Name;
    public static int GetDeviceType() => (int)Platform.Device.DeviceType;
    public static string GetOperatingSystem() => Platform.Device.OperatingSystem;
    /// <summary>
    /// Megabytes to bytes. The long factor makes the product 64-bit: 4096 MB gives 4,294,967,296,
    /// which would not fit an int.
    /// </summary>
    public static long GetSystemMemorySize() => Platform.Device.SystemMemoryMB * 1048576L;
    /// <summary>
    /// Gives the enum's numeric value, so callers depend on its numbering, whereas
    /// PhoneInfo.NetworkTypeOfDevice matches the named members.
    /// </summary>
    public static int GetNetworkReachability() => (int)Platform.Device.NetworkReachability;
}
