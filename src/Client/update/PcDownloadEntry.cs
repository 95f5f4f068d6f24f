// The PC first-package download as the start-up chain reaches it.
using Client.Assets;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Net;
using Client.Startup;

namespace Client.Update;

public sealed class PcDownloadEntry : IPcDownload
{
    public void Start(Action done) => CPCDownload.getInstance().StartDownload(() => done());
}
