// The start-up chain of the scene "Main" as the pieces it waits on reach it.
using Client.Core.Services;
using Client.Net;

namespace Client.Startup;

public sealed class MainworkChain : IStartupChain
{
    public void SdkInitialised()
    {
        CSendPoint.SendPointData(CSendPoint.POINT_TYPE.INIT_SDK_SUCC);
        CMainwork.getInstance().CheckHotfix();
    }
}
