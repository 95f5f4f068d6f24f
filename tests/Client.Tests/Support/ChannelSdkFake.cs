namespace Client.Tests;

/// <summary>A channel SDK of the test's choosing: its channel id, and what its start and back key do.</summary>
sealed class ChannelSdkFake : IChannelSdk
{
    public string ChannelId { get; set; } = "";
    public Action<Action> OnInit { get; set; } = _ => { };
    public Action OnBack { get; set; } = () => { };
    public bool GetShieldPush() => true;
    public void CreateCallback() { }
    public void Init(Action initialised) => OnInit(initialised);
    public void OnBackPressed() => OnBack();
}
