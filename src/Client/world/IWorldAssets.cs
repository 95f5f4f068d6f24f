// What the game world asks of asset delivery: the default-asset check, the loader facade and the
// instance pools. The composition root plugs the real loader and pools in.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using Engine;

namespace Client.World;

public interface IWorldAssets
{
    /// <summary>The asset to load in place of one whose bundle is not downloaded (or the name itself).</summary>
    string CheckAsset(string assetName);
    /// <summary>Whether the device's memory allows caching unit models.</summary>
    bool IsCacheAvatar();
    void LoadAsyn(string assetName, EVENT_ELEMENT_LOAD callback, bool isClone, bool isCache, object? param, bool isShow);
    object? LoadShader(string shaderSpec);
    /// <summary>Sweeps assets no longer in use.</summary>
    void GCAll();
    /// <summary>Returns an instance to the pool: deactivated, or kept active and parked out of sight.</summary>
    void CacheGameObject(string key, GameObject go, bool isUnActive);
    void AddUsingGoContainer(GameObject go);
    void CacheDontDestroyObj(string key, object obj);
    /// <summary>Recycles the effect instances under a unit (all of them, or only detachable ones).</summary>
    void RecycleEffects(GameObject root, bool onlyDetachable);
    /// <summary>Synchronous effect preload: count pooled instances.</summary>
    void PreLoadEfx(string effectName, int count, bool cache);
    /// <summary>Asynchronous effect preload; done gets the count when the effect is pooled.</summary>
    void PreLoadEfxASync(string effectName, int count, Action<int> done, bool cache);
    /// <summary>An asset kept in the temporary pool, or null.</summary>
    object? GetTempObj(string name) => null;
    /// <summary>A synchronous load through the loader facade (the default asset tried second), or null.</summary>
    object? LoadSync(string assetName, bool isClone, bool isCache, bool isShow) => null;
    /// <summary>The texture that stands in for one that cannot be found.</summary>
    string DefaultTextureName => "";
}
