// The effects as the game world uses them: the instances under an object it clears are recycled,
// stopped, and a scene's effects are preloaded into the manager's pools.
using Engine;
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.Effects;

public sealed class EffectPools : IEffectPools
{
    public void RecycleEffects(GameObject root, bool onlyDetachable)
    {
        if (root == null) return;
        foreach (var fx in root.GetComponentsInChildren<FXController>(true))
            if (!onlyDetachable || fx.remove_parent) fx.Recycle(true);
    }

    public void PreLoadEfx(string effectName, int count, bool cache)
    {
        if (CEfxManager.getInstance() is { } manager) manager.preLoadEfx(effectName, count, cache);
        else DB.LogWarning("no main camera for the effect manager; " + effectName + " is not preloaded");
    }

    public void PreLoadEfxASync(string effectName, int count, Action<int> done, bool cache)
    {
        if (CEfxManager.getInstance() is { } manager) manager.PreloadAsync(effectName, count, done, cache);
        else
        {
            DB.LogWarning("no main camera for the effect manager; " + effectName + " is not preloaded");
            done(0);
        }
    }
}
