// What the game world asks of the effects: recycling the effect instances under an object it
// clears, and filling the effect pools ahead of a scene.
using Engine;

namespace Client.Core.Services;

public interface IEffectPools
{
    /// <summary>Recycles (stopped) every effect instance under <paramref name="root"/>, inactive ones
    /// included; with <paramref name="onlyDetachable"/> only those deactivated when they stop.</summary>
    void RecycleEffects(GameObject root, bool onlyDetachable);
    /// <summary>Synchronous preload: <paramref name="count"/> pooled instances.</summary>
    void PreLoadEfx(string effectName, int count, bool cache);
    /// <summary>Asynchronous preload; <paramref name="done"/> gets the count when the effect is pooled.</summary>
    void PreLoadEfxASync(string effectName, int count, Action<int> done, bool cache);
}
