// `CSceneManager.onUpdate`, last in the late tick.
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

/// <summary>`CSceneManager.onUpdate`, last in the late tick.</summary>
public sealed class SceneManagerTick : IFrameTick
{
    public void Tick()
    {
        var s = CSceneManager.g_instance;
        if (s != null && s) s.onUpdate();
    }
}
