namespace Client.Tests;

/// <summary>Single-file downloads that hand each request to the test.</summary>
sealed class AssetDownloadsFake(Action<string[], EVENT_ELEMENT_ASSETS_PROGRESS, EVENT_ELEMENT_ASSETS_ERROR, EVENT_VOID> onDownload) : IAssetDownloads
{
    public void Download(string[] files, EVENT_ELEMENT_ASSETS_PROGRESS progress, EVENT_ELEMENT_ASSETS_ERROR error, EVENT_VOID complete) =>
        onDownload(files, progress, error, complete);
}
