// The input state's per-frame step, first in the main tick.
using Client.Core.Services;

namespace Client.UI;

public sealed class InputMotionTick : IFrameTick
{
    public void Tick() => InputMotion.Update();
}
