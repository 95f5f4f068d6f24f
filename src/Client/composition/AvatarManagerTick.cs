// `CAvatarManager.onUpdate` in the main tick.
using Client.World;
using Client.Core.Services;

namespace Client.Composition;

/// <summary>`CAvatarManager.onUpdate` in the main tick.</summary>
public sealed class AvatarManagerTick : IFrameTick
{
    public void Tick() => CAvatarManager.g_instance?.onUpdate();
}
