// Puts the platform services where the start-up chain and the core services ask for them: the
// channel SDK's start, push switch, callbacks and back key, the device class, and the channel id,
// device identity, version code and device facts of the web-service addresses, step reports and
// the error upload.
using Engine;

namespace Client.PlatformServices;

public static class PlatformWiring
{
    /// <summary>The core's questions about the device and the channel (every start of "Main").</summary>
    public static void InstallCoreHooks()
    {
        CoreHooks.ChannelId = () => Q4SDKInterface.Instance.GetChannelID() ?? "";
        CoreHooks.DeviceId = () => PhoneInfo.Instance.GetDeviceID();
        CoreHooks.VersionCode = AndroidUtil.GetVersionCode;
        CoreHooks.PhoneModel = () => PhoneInfo.Instance.GetModel();
        CoreHooks.SystemVersion = () => PhoneInfo.Instance.GetOS();
        CoreHooks.AvailMemory = () => PhoneInfo.Instance.GetAvailMemory();
    }

    /// <summary>The start-up chain's channel-SDK steps, the back key and the device class.</summary>
    public static void InstallStartup()
    {
        StartupSeams.GetShieldPush = ShieldPush;
        StartupSeams.CreateSdkCallback = () => Q4SDKCallback.getInstance();
        StartupSeams.InitChannelSdk = InitSdk;
        StartupSeams.OnBackPressed = () => Q4SDKCallback.getInstance().OnBackPressed();
        StartupSeams.GetPhoneGrade = () => (int)AndroidUtil.GetPhoneGrade();
        var drop = StartupSeams.DropLaterSingletons;
        StartupSeams.DropLaterSingletons = () => { drop(); Q4SDKCallback.g_instance = null; };
        ApplyDeviceProfile();
    }

    static bool ShieldPush()
    {
        try { return SDKInterface.GetShieldPush(); }
        catch (Exception e) { DB.LogError("SDKInterface.GetShieldPush failed: " + e.Message); return true; }
    }

    static void InitSdk()
    {
        try { Q4SDKInterface.Instance.Init(); }
        catch (Exception e) { DB.LogError("the channel SDK did not start: " + e.Message); }
    }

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
