// The device information that reports and downloads ask for: a stable device identifier, model,
// operating system, network type and carrier, resolution, memory, the local IPv4 address and the
// IMEI. One process-wide instance (always the Android variant); the others are for the scripts.
// Each getter writes a line "<variant>.<getter>() -------- <value>", except that the device
// identifier and the IMEI are never written.
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Utilities;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Engine;

namespace Client.PlatformServices;

public abstract class PhoneInfo
{
    public const string KeyLocalDeviceId = "local_device_id";
    public const string Withheld = "(withheld)";

    static PhoneInfo? s_instance;
    static readonly Random s_random = new();

    public static PhoneInfo Instance => s_instance ??= new PhoneInfoAndroid();

    public abstract string GetDeviceID();
    public abstract string GetModel();
    public abstract string GetNetworkCode();
    public abstract string GetNetworkType();
    public abstract int GetWifiLevel();
    public abstract string GetResolution();
    public abstract string GetOS();
    public abstract string GetTotalMemory();
    public abstract string GetAvailMemory();
    public abstract string GetProvidersName();
    public abstract string GetAddressIP();
    public abstract string GetUuid();

    /// <summary>The stored generated identifier, or a new one (MD5 of the time in milliseconds and
    /// a number 0..999), saved under "local_device_id" outside the editor. The local data store
    /// keeps this key through a version reset.</summary>
    public string GenDeviceID()
    {
        var data = GameData.getInstance();
        var stored = data.GetLocalValue(KeyLocalDeviceId);
        if (!string.IsNullOrEmpty(stored)) return stored;
        var id = Util.GetMD5HashCode(Util.getMs().ToString(CultureInfo.InvariantCulture) + s_random.Next(0, 1000).ToString(CultureInfo.InvariantCulture));
        if (!Platform.IsEditor) data.Save(KeyLocalDeviceId, id);
        return id;
    }

    // ---- shared answers --------------------------------------------------------------------

    protected T Note<T>(string getter, T value)
    {
        DB.LogWarning(GetType().Name + "." + getter + "() -------- " + value);
        return value;
    }

    protected string NoteWithheld(string getter, string value)
    {
        DB.LogWarning(GetType().Name + "." + getter + "() -------- " + Withheld);
        return value;
    }

    protected static string DeviceIdOr(string? native, PhoneInfo self) => string.IsNullOrEmpty(native) ? self.GenDeviceID() : native;

    /// <summary>"WIFI" over a local network, "4G" over carrier data, else "".</summary>
    protected static string NetworkTypeOfDevice() => Platform.Device.NetworkReachability switch
    {
        NetworkReachability.ReachableViaLocalAreaNetwork => "WIFI",
        NetworkReachability.ReachableViaCarrierDataNetwork => "4G",
        _ => "",
    };

    protected static string ScreenResolution() =>
        Screen.Width.ToString(CultureInfo.InvariantCulture) + "*" + Screen.Height.ToString(CultureInfo.InvariantCulture);

    /// <summary>The carrier name of a network code, or the code itself.</summary>
    public static string ProviderName(string code) => code switch
    {
        "46000" or "46002" or "46007" => "中国移动",
        "46001" or "46006" => "中国联通",
        "46003" or "46005" => "中国电信",
        "46020" => "中国铁通",
        _ => code,
    };

    /// <summary>The last IPv4 address of the list, as text; "" when there is none.</summary>
    public static string LastIPv4(IEnumerable<IPAddress> addresses)
    {
        string result = "";
        foreach (var a in addresses)
            if (a.AddressFamily == AddressFamily.InterNetwork) result = a.ToString();
        return result;
    }

    /// <summary>The device's own host name resolved; the last IPv4 address of the answer.</summary>
    public static string LocalIPv4() => LastIPv4(Dns.GetHostAddresses(Dns.GetHostName()));

    /// <summary>Forgets the instance (tests).</summary>
    public static void Reset() => s_instance = null;
}
