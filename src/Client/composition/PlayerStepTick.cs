// `CPlayerStep.onUpdate` in the late tick.
using Client.World;
using Client.Core.Services;

namespace Client.Composition;

/// <summary>`CPlayerStep.onUpdate` in the late tick.</summary>
public sealed class PlayerStepTick : IFrameTick
{
    public void Tick() => CPlayerStep.g_instance?.onUpdate();
}
