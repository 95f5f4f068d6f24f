// `CPlayerStep.onUpdate` in the late tick.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using Client.Script;
using Client.World;
using Engine;

namespace Client.Composition;

/// <summary>`CPlayerStep.onUpdate` in the late tick.</summary>
public sealed class PlayerStepTick : IFrameTick
{
    public void Tick() => CPlayerStep.g_instance?.onUpdate();
}
