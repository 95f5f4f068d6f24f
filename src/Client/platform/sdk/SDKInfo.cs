// What the native side reports about the phone and its network. A phone-information text is
// checked whole before anything is stored, so a short or malformed one changes nothing.
using Client.Core.Configuration;
using Client.Core.Logging;
using System.Globalization;
using Engine;

namespace Client.PlatformServices;

public static class SDKInfo
{
    public const string NO_NET = "null";
    public const string NET_WIFT = "wifi";
    public const string NET_2G = "2g";
    public const string NET_3G = "3g";
    public const string NET_4G = "4g";

    public static string NetState = NET_WIFT;
    public static string? PhoneModel;
    public static string? SystemVersion;
    public static string? MACAddress;
    public static int AvailMemory;
    public static int TotalMemory;
    public static int BatteryLevel;
    public static int WifiLevel;
    public static bool isIPv4 = true;

    public static bool isWifi() => NetState == NET_WIFT;

    /// <summary>Stores "model~system~MAC~available memory[~IMEI...]". Fewer than four fields or a
    /// fourth field that is no number: an error is logged, nothing is stored, false.</summary>
    public static bool SetPhoneInfo(string? text)
    {
        var fields = (text ?? "").Split('~');
        if (fields.Length < 4)
        {
            DB.LogError("SDKInfo.SetPhoneInfo: the phone information has " + fields.Length + " fields, four are needed; dropped");
            return false;
        }
        if (!int.TryParse(fields[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int avail))
        {
            DB.LogError("SDKInfo.SetPhoneInfo: the available memory is not a number; dropped");
            return false;
        }
        PhoneModel = fields[0];
        SystemVersion = fields[1];
        MACAddress = fields[2];
        AvailMemory = avail;
        TotalMemory = Platform.Device.SystemMemoryMB;
        if (fields.Length > 4) ServerConfig.IMEI = fields[4];
        return true;
    }

    /// <summary>Back to the start values (tests).</summary>
    public static void Reset()
    {
        NetState = NET_WIFT;
        PhoneModel = SystemVersion = MACAddress = null;
        AvailMemory = TotalMemory = BatteryLevel = WifiLevel = 0;
        isIPv4 = true;
    }
}
