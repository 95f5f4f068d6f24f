// Device information on Android: the activity's device id and the engine's and the SDK's facts.
using Client.Core.Configuration;

namespace Client.PlatformServices;

public class PhoneInfoAndroid : PhoneInfo
{
    /// <summary>
    /// DeviceIdOr keeps the native id unless it is null or empty, then falls back to GenDeviceID,
    /// which may save a new one. NoteWithheld logs only the placeholder, so the id itself stays out
    /// of the log.
    /// </summary>
    public override string GetDeviceID() => NoteWithheld("GetDeviceID", DeviceIdOr(AndroidUtil.GetDeviceUID(), this));
    public override string GetModel() => Note("GetModel", AndroidUtil.GetDeviceModel());
    public override string GetNetworkCode() => Note("GetNetworkCode", "");
    public override string GetNetworkType() => NetworkTypeOfDevice();
    public override int GetWifiLevel() => Note("GetWifiLevel", SDKInfo.WifiLevel);
    public override string GetResolution() => Note("GetResolution", ScreenResolution());
    public override string GetOS() => Note("GetOS", AndroidUtil.GetOperatingSystem());
    public override string GetTotalMemory() => Note("GetTotalMemory", SDKInfo.TotalMemory.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public override string GetAvailMemory() => Note("GetAvailMemory", SDKInfo.AvailMemory.ToString(System.Globalization.CultureInfo.InvariantCulture));
    /// <summary>
    /// The log line comes from GetNetworkCode and carries that getter's name. ProviderName returns
    /// a code it does not list unchanged.
    /// </summary>
    public override string GetProvidersName() => ProviderName(GetNetworkCode());
    /// <summary>
    /// Resolves the host name anew on each call, so it can block, and a failed lookup throws to the
    /// caller.
    /// </summary>
    public override string GetAddressIP() => LocalIPv4();
    public override string GetUuid() => NoteWithheld("GetUuid", ServerConfig.IMEI ?? "");
}
