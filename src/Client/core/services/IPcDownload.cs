// The Windows edition's first-package download.

namespace Client.Core.Services;

public interface IPcDownload
{
    /// <summary>Starts the download (`CPCDownload.StartDownload`); calls back when done.</summary>
    void Start(Action done);
}
