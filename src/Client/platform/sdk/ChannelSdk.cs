// The channel SDK as the start-up chain uses it, on the bridge and the native link. The SDK's
// ready callback (Q4SDKCallback.OnInitSuc) reports its step and runs the version check itself,
// inside the start, so the chain's own continuation is not called a second time.
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.PlatformServices;

public sealed class ChannelSdk : IChannelSdk
{
    public string ChannelId => Q4SDKInterface.Instance.GetChannelID() ?? "";

    public bool GetShieldPush()
    {
        try { return SDKInterface.GetShieldPush(); }
        catch (Exception e) { DB.LogError("SDKInterface.GetShieldPush failed: " + e.Message); return true; }
    }

    public void CreateCallback() => Q4SDKCallback.getInstance();

    public void Init(Action initialised)
    {
        try { Q4SDKInterface.Instance.Init(); }
        catch (Exception e) { DB.LogError("the channel SDK did not start: " + e.Message); }
    }

    public void OnBackPressed() => Q4SDKCallback.getInstance().OnBackPressed();
}
