// The effects of a client without the effect system: nothing to recycle, nothing preloaded (the
// asynchronous preload reports its count at once, so the caller's tally goes on).
using Engine;
using Client.Core.Logging;

namespace Client.Core.Services;

public sealed class EffectPoolsStandIn : IEffectPools
{
    public void RecycleEffects(GameObject root, bool onlyDetachable) { }
    public void PreLoadEfx(string effectName, int count, bool cache) => DB.LogWarning("no effect manager; " + effectName + " is not preloaded");
    public void PreLoadEfxASync(string effectName, int count, Action<int> done, bool cache)
    {
        PreLoadEfx(effectName, count, cache);
        done(count);
    }
}
