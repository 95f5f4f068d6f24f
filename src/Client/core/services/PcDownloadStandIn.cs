// The PC first-package download's stand-in: logs that there is none and calls back at once.
using Client.Core.Logging;

namespace Client.Core.Services;

public sealed class PcDownloadStandIn : IPcDownload
{
    public void Start(Action done)
    {
        DB.Log("start-up: the PC first-package download is not available; going on");
        done();
    }
}
