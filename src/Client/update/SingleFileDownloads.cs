// The single-file downloads through the asset download manager.
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.Update;

public sealed class SingleFileDownloads : IAssetDownloads
{
    public void Download(string[] files, EVENT_ELEMENT_ASSETS_PROGRESS progress, EVENT_ELEMENT_ASSETS_ERROR error, EVENT_VOID complete) =>
        CAssetLoaderManager.getInstance().DownloadAssets(files, progress, error, complete);
}
