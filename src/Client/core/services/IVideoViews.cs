// Videos inside interface views, as the core's utilities start them for the scripts.
using Engine;

namespace Client.Core.Services;

public interface IVideoViews
{
    /// <summary>Plays the video `name` (from the cache, or from `address` while caching it) in the
    /// video component of <paramref name="target"/>.</summary>
    void DownPlayVideo(GameObject? target, string name, string address);
}
