// Where the game world meets asset delivery: the world's asset service answered by the loader
// facade, the default-asset check and the pools.
using Client.Assets;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.World;
using Engine;

namespace Client.Composition;

/// <summary>
/// Answers the world's asset calls by handing them on with their arguments unchanged, and keeps no
/// state of its own. Loads go to the loader manager, pooled objects to the pool manager and effects
/// to the current client services. Only the avatar cache decision is made here, from the device's
/// memory.
/// </summary>
public sealed class WorldAssetsBridge : IWorldAssets
{
    /// <summary>Unit models are cached on devices with more memory than this (MB).</summary>
    public const long AvatarCacheMemoryMB = 3072;

    public string CheckAsset(string assetName) => CDefaultAssetManager.getInstance().CheckAsset(assetName);
    /// <summary>
    /// The comparison is strict: a device reporting exactly 3072 MB does not cache, one reporting
    /// 3073 does.
    /// </summary>
    public bool IsCacheAvatar() => Platform.Device.SystemMemoryMB > AvatarCacheMemoryMB;
    public void LoadAsyn(string assetName, EVENT_ELEMENT_LOAD callback, bool isClone, bool isCache, object? param, bool isShow)
        => CLoaderManager.GetInstance().LoadAsyn(assetName, callback, isClone, isCache, param, isShow);
    public object? LoadShader(string shaderSpec) => CLoaderManager.GetInstance().LoadShader(shaderSpec);
    public void GCAll() => CLoaderManager.GetInstance().GCAll();
    public void CacheGameObject(string key, GameObject go, bool isUnActive) => CLoader.CPoolManager.GetInstance().CacheGameObject(key, go, isUnActive);
    public void AddUsingGoContainer(GameObject go) => CLoader.CPoolManager.GetInstance().AddUsingGoContainer(go);
    public void CacheDontDestroyObj(string key, object obj) => CLoader.CPoolManager.GetInstance().CacheDontDestroyObj(key, obj);
    /// <summary>
    /// The effects service is read from the current services on each call, so after a new
    /// composition calls reach the new one.
    /// </summary>
    public void RecycleEffects(GameObject root, bool onlyDetachable) => ClientServices.Current.Effects.RecycleEffects(root, onlyDetachable);
    public void PreLoadEfx(string effectName, int count, bool cache) => ClientServices.Current.Effects.PreLoadEfx(effectName, count, cache);
    public void PreLoadEfxASync(string effectName, int count, Action<int> done, bool cache) => ClientServices.Current.Effects.PreLoadEfxASync(effectName, count, done, cache);
    public object? GetTempObj(string name) => CLoader.CPoolManager.GetInstance().GetTempObj(name);
    /// <summary>
    /// The three flags are passed by position and share a type, so a swapped pair would still
    /// compile.
    /// </summary>
    public object? LoadSync(string assetName, bool isClone, bool isCache, bool isShow) => CLoaderManager.GetInstance().LoadSync(assetName, isClone, isCache, isShow);
    public string DefaultTextureName => CDefaultAssetManager.getInstance().default_tex;
}
