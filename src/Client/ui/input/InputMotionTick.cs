// The input state's per-frame step, first in the main tick.
public sealed class InputMotionTick : IFrameTick
{
    public void Tick() => InputMotion.Update();
}
