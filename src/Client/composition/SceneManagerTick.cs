// `CSceneManager.onUpdate`, last in the late tick.
using Client.World;
using Client.Core.Services;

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
