// The start-up chain of a client without one: the SDK's report is logged and goes nowhere.
using Client.Core.Logging;

namespace Client.Core.Services;

public sealed class StartupChainStandIn : IStartupChain
{
    public void SdkInitialised() => DB.Log("start-up: no start-up chain waits for the channel SDK");
}
