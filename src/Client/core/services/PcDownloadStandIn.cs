// The PC first-package download's stand-in: logs that there is none and calls back at once.
public sealed class PcDownloadStandIn : IPcDownload
{
    public void Start(Action done)
    {
        DB.Log("start-up: the PC first-package download is not available; going on");
        done();
    }
}
