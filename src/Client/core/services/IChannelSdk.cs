// The channel SDK as the start-up chain uses it: its channel id, the push switch, the callback
// component, the start (answered through a callback once the SDK is up) and the back key.

namespace Client.Core.Services;

public interface IChannelSdk
{
    string ChannelId { get; }
    /// <summary>The push switch (`SDKInterface.GetShieldPush`).</summary>
    bool GetShieldPush();
    /// <summary>Creates the SDK callback component.</summary>
    void CreateCallback();
    /// <summary>Starts the SDK; <paramref name="initialised"/> runs when it reports that it is up.</summary>
    void Init(Action initialised);
    /// <summary>The back key (`Q4SDKCallback.OnBackPressed`).</summary>
    void OnBackPressed();
}
