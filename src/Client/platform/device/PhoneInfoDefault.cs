// Device information where there is no phone: a generated device id, Wi-Fi level 1, the rest empty.

namespace Client.PlatformServices;

public class PhoneInfoDefault : PhoneInfo
{
    /// <summary>
    /// No native id is asked for: the stored identifier wins, else one is generated. In the editor
    /// a generated one is not saved, so with nothing stored each call gives a different id.
    /// </summary>
    public override string GetDeviceID() => NoteWithheld("GetDeviceID", GenDeviceID());
    public override string GetModel() => Note("GetModel", "");
    public override string GetNetworkCode() => Note("GetNetworkCode", "");
    public override string GetNetworkType() => "";
    public override int GetWifiLevel() => Note("GetWifiLevel", 1);
    public override string GetResolution() => Note("GetResolution", "");
    public override string GetOS() => Note("GetOS", "");
    public override string GetTotalMemory() => Note("GetTotalMemory", "");
    public override string GetAvailMemory() => Note("GetAvailMemory", "");
    public override string GetProvidersName() => ProviderName(GetNetworkCode());
    /// <summary>
    /// Unlike the constant answers around it, this does a real host name lookup, which can block or
    /// throw.
    /// </summary>
    public override string GetAddressIP() => LocalIPv4();
    public override string GetUuid() => Note("GetUuid", "");
}
