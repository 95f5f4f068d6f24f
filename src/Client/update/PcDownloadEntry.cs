// The PC first-package download as the start-up chain reaches it.
namespace Client.Update;

public sealed class PcDownloadEntry : IPcDownload
{
    public void Start(Action done) => CPCDownload.getInstance().StartDownload(() => done());
}
