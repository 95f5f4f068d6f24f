// Turns SDK events into calls of the scripts' "sdk_callback" functions. Its initialisation
// callback reports start-up step 25 and moves the start-up on to the version check. Login and
// payment answers reach the scripts unchanged but never the log (they hold tokens, order and
// receipt data).
using Client.Core.Logging;
using Client.Core.Services;
using Engine;

namespace Client.PlatformServices;

public class Q4SDKCallback : Behaviour
{
    public static Q4SDKCallback? g_instance;

    /// <summary>The component on the managers' object (the main camera's), added on first use.</summary>
    public static Q4SDKCallback getInstance()
    {
        if (g_instance == null) g_instance = ClientServices.Current.ManagerHost.Host().AddComponent<Q4SDKCallback>();
        return g_instance!;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    static void Call(string function, params object?[] args) => ClientServices.Current.Scripts.CallFunction(function, args);

    public void OnInitSuc()
    {
        DB.LogWarning("Q4SDKCallback.OnInitSuc() -------- ");
        ClientServices.Current.StartupChain.SdkInitialised();
    }

    public void OnLoginSuc(string? jsonData)
    {
        if (string.IsNullOrEmpty(jsonData))
        {
            DB.LogWarning("Q4SDKCallback.OnLoginSuc() error -------- token=" + jsonData);
            return;
        }
        Call("sdk_callback.OnLoginSuc", jsonData);
    }

    public void OnLogout()
    {
        DB.LogWarning("Q4SDKCallback.OnLogout() -------- ");
        Call("sdk_callback.OnLogout");
    }

    public void OnPaySuc(string? jsonData)
    {
        DB.LogWarning("Q4SDKCallback.OnPaySuc() -------- jsonData=(" + (jsonData?.Length ?? 0) + " characters withheld)");
        Call("sdk_callback.OnPaySuc", jsonData);
    }

    public void OnBackPressed()
    {
        DB.LogWarning("Q4SDKCallback.OnBackPressed() -------- ");
        Call("sdk_callback.OnBackPressed");
    }

    public void OnBatteryChanged(int level)
    {
        DB.LogWarning("Q4SDKCallback.OnBatteryChanged() -------- level" + level);
        Call("sdk_callback.OnBatteryChanged", level);
    }

    /// <summary>Reaches the scripts only while the device is on the carrier's data network.</summary>
    public void OnMobileSignalChanged(int level)
    {
        if (Platform.Device.NetworkReachability != NetworkReachability.ReachableViaCarrierDataNetwork) return;
        DB.LogWarning("Q4SDKCallback.OnMobileSignalChanged() -------- level" + level);
        Call("sdk_callback.OnMobileSignalChanged", level);
    }

    public void OnWifiSignalChanged(int level)
    {
        DB.LogWarning("Q4SDKCallback.OnWifiSignalChanged() -------- level" + level);
        Call("sdk_callback.OnWifiSignalChanged", level);
    }
}
