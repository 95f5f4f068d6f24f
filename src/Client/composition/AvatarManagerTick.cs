// `CAvatarManager.onUpdate` in the main tick.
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

/// <summary>`CAvatarManager.onUpdate` in the main tick.</summary>
public sealed class AvatarManagerTick : IFrameTick
{
    public void Tick() => CAvatarManager.g_instance?.onUpdate();
}
