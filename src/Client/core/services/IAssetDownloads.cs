// The single-file downloads of content files by name.
using Client.Core.Utilities;

namespace Client.Core.Services;

public interface IAssetDownloads
{
    void Download(string[] files, EVENT_ELEMENT_ASSETS_PROGRESS progress, EVENT_ELEMENT_ASSETS_ERROR error, EVENT_VOID complete);
}
