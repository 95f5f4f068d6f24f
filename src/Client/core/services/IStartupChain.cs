// What the start-up chain offers the pieces it waits on: the channel SDK's report that it is up.
namespace Client.Core.Services;

public interface IStartupChain
{
    /// <summary>The channel SDK is initialised: the chain reports the step and checks the version.</summary>
    void SdkInitialised();
}
