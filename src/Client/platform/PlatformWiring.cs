// Start-up and test help of the platform services: the Android profile's device facts from the
// stand-in's settings, and every platform service back to its start.
using Client.Core.Configuration;
using Engine;

namespace Client.PlatformServices;

public static class PlatformWiring
{
    /// <summary>On the Android profile the stand-in's settings may describe the phone: its model,
    /// system, processor and memory replace the measured desktop's.</summary>
    public static void ApplyDeviceProfile()
    {
        if (NativeBridge.Host is not StandInNativeHost { Settings: var s }) return;
        var d = Platform.Device;
        Platform.Device = d with
        {
            Model = s.Model ?? d.Model,
            Name = s.DeviceName ?? d.Name,
            OperatingSystem = s.OperatingSystem ?? d.OperatingSystem,
            ProcessorType = s.ProcessorType ?? d.ProcessorType,
            SystemMemoryMB = s.SystemMemoryMB ?? d.SystemMemoryMB,
            GraphicsMemoryMB = s.GraphicsMemoryMB ?? d.GraphicsMemoryMB,
            ProcessorFrequencyMHz = s.ProcessorFrequencyMHz ?? d.ProcessorFrequencyMHz,
            DeviceType = s.Model != null ? DeviceType.Handheld : d.DeviceType,
        };
    }

    /// <summary>Every platform service back to its start (tests).</summary>
    public static void ResetState()
    {
        SDKInterface.Reset();
        SDKPlatform.Reset();
        SDKInfo.Reset();
        ServerConfig.IMEI = null;
        Q4SDKInterface.Reset();
        Q4SDKCallback.g_instance = null;
        PhoneInfo.Reset();
        AndroidUtil.mPhoneGrade = AndroidUtil.PhoneGrade.None;
        NativeBridge.Reset();
    }
}
