// Start-up step reports: each step of the first start is reported once per device, ever. The
// local data store remembers the steps already sent; the mark is saved before the request goes
// out, so a failed report is never repeated.
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.Net;

public class CSendPoint
{
    public enum POINT_TYPE
    {
        START_GAME = 10,
        INIT_SDK = 20,
        INIT_SDK_SUCC = 25,
        CHECK_HOTFIX = 30,
        CHECK_HOTFIX_START = 31,
        CHECK_HOTFIX_SUCC = 35,
        LUA_SUCC = 40,
    }

    public const int PLATFORM_WINDOWS = 5;

    public static string m_deviceID { get => States.m_deviceID; set => States.m_deviceID = value; }

    public CSendPoint() { }

    /// <summary>The link as the log shows it: the device identity's value withheld.</summary>
    public static string WithoutDeviceId(string link)
    {
        const string key = "device_id=";
        int at = link.IndexOf(key, StringComparison.Ordinal);
        if (at < 0) return link;
        int start = at + key.Length, end = link.IndexOf('&', start);
        return link[..start] + "(withheld)" + (end < 0 ? "" : link[end..]);
    }

    public static void SendPointData(POINT_TYPE pStep) => SendPointData((int)pStep);

    public static void SendPointData(int pStep)
    {
        if (Engine.Platform.IsEditor || GlobalPath.platform_macro == PLATFORM_WINDOWS) return;
        var services = ClientServices.Current;
        if (string.IsNullOrEmpty(m_deviceID)) m_deviceID = services.Device.DeviceId ?? "";
        string key = m_deviceID + "_step_" + pStep;
        var data = GameData.getInstance();
        if (!string.IsNullOrEmpty(data.GetLocalValue(key))) return;
        data.Save(key, pStep);
        string? link = GlobalPath.GetPointLink(pStep);
        if (string.IsNullOrEmpty(link)) return;
        services.StepReports.Send(link);
        DB.Log("CSendPoint SendPointData link: " + WithoutDeviceId(link));
    }

    static State States => ClientState.Current.Of<State>();

    /// <summary>The start values of the settings above, one set per client state.</summary>
    sealed class State
    {
        public string m_deviceID = "";
    }
}
