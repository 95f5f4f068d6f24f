namespace Client.Tests;

/// <summary>A per-frame step that runs the test's action.</summary>
sealed class ActionTick(Action action) : IFrameTick
{
    public void Tick() => action();
}
