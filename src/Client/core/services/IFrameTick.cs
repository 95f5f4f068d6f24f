// A per-frame step that the per-frame driver runs at its fixed place in the frame.

namespace Client.Core.Services;

public interface IFrameTick
{
    void Tick();
}
