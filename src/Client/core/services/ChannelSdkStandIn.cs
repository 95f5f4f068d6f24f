// The channel SDK's stand-in: no channel, push on, and a start that answers in the next frame as
// if the SDK had come up; the back key goes to the scripts' "sdk_callback.OnBackPressed".
using Engine;
using Client.Core.Logging;

namespace Client.Core.Services;

public sealed class ChannelSdkStandIn : IChannelSdk
{
    public string ChannelId => "";
    public bool GetShieldPush() => true;
    public void CreateCallback() { }

    public void Init(Action initialised)
    {
        DB.Log("start-up: the channel SDK is not available; going on");
        MainThreadQueue.Post(initialised);
    }

    public void OnBackPressed()
    {
        DB.LogWarning("Q4SDKCallback.OnBackPressed");
        ClientServices.Current.Scripts.CallFunction("sdk_callback.OnBackPressed", null);
    }
}
