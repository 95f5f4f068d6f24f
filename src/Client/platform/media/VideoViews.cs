// Interface videos: finds the video component on the object and starts it.
using Client.Core.Logging;
using Client.Core.Services;
using Engine;

namespace Client.PlatformServices;

public sealed class VideoViews : IVideoViews
{
    public void DownPlayVideo(GameObject? target, string name, string address)
    {
        var video = target == null ? null : target.GetComponent<CDownloadVideo>();
        if (video == null)
        {
            DB.LogError("Util.DownPlayVideo: no video component on " + (target == null ? "nothing" : target.Name));
            return;
        }
        video.StartDownload(name, address);
    }
}
