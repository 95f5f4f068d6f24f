// Device information on iPhone: the engine's device id and facts, the SDK's memory figures.
using Client.Core.Configuration;

namespace Client.PlatformServices;

public class PhoneInfoIOS : PhoneInfo
{
    /// <summary>
    /// The engine's identifier passes through DeviceIdOr, so a null or empty one is replaced by the
    /// stored or newly generated id. Only the placeholder reaches the log.
    /// </summary>
    public override string GetDeviceID() => NoteWithheld("GetDeviceID", DeviceIdOr(iosUtil.GetDeviceUID(), this));
    public override string GetModel() => Note("GetModel", iosUtil.GetDeviceModel());
    public override string GetNetworkCode() => Note("GetNetworkCode", "");
    public override string GetNetworkType() => Note("GetNetworkType", NetworkTypeOfDevice());
    public override int GetWifiLevel() => Note("GetWifiLevel", SDKInfo.WifiLevel);
    public override string GetResolution() => Note("GetResolution", ScreenResolution());
    public override string GetOS() => Note("GetOS", iosUtil.GetOperatingSystem());
    /// <summary>
    /// The figure is formatted with the invariant culture, so its text does not change with the
    /// device's regional settings.
    /// </summary>
    public override string GetTotalMemory() => Note("GetTotalMemory", SDKInfo.TotalMemory.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public override string GetAvailMemory() => Note("GetAvailMemory", SDKInfo.AvailMemory.ToString(System.Globalization.CultureInfo.InvariantCulture));
    /// <summary>
    /// Calling GetNetworkCode also writes that getter's log line. ProviderName then maps the code:
    /// "46001" gives "中国联通", an unlisted code comes back as it is.
    /// </summary>
    public override string GetProvidersName() => ProviderName(GetNetworkCode());
    public override string GetAddressIP() => LocalIPv4();
    public override string GetUuid() => NoteWithheld("GetUuid", ServerConfig.IMEI ?? "");
}
