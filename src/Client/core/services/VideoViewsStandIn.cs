// The stand-in of interface videos, for a client without video playback.
using Client.Core.Logging;
using Engine;

namespace Client.Core.Services;

public sealed class VideoViewsStandIn : IVideoViews
{
    public void DownPlayVideo(GameObject? target, string name, string address) =>
        DB.Log("video: interface videos are not available; \"" + name + "\" not played");
}
