// Unit models are cached on devices with more memory than this (MB).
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

public sealed class WorldAssetsBridge : IWorldAssets
{
    /// <summary>Unit models are cached on devices with more memory than this (MB).</summary>
    public const long AvatarCacheMemoryMB = 3072;

    public string CheckAsset(string assetName) => CDefaultAssetManager.getInstance().CheckAsset(assetName);
    public bool IsCacheAvatar() => Platform.Device.SystemMemoryMB > AvatarCacheMemoryMB;
    public void LoadAsyn(string assetName, EVENT_ELEMENT_LOAD callback, bool isClone, bool isCache, object? param, bool isShow)
        => CLoaderManager.GetInstance().LoadAsyn(assetName, callback, isClone, isCache, param, isShow);
    public object? LoadShader(string shaderSpec) => CLoaderManager.GetInstance().LoadShader(shaderSpec);
    public void GCAll() => CLoaderManager.GetInstance().GCAll();
    public void CacheGameObject(string key, GameObject go, bool isUnActive) => CLoader.CPoolManager.GetInstance().CacheGameObject(key, go, isUnActive);
    public void AddUsingGoContainer(GameObject go) => CLoader.CPoolManager.GetInstance().AddUsingGoContainer(go);
    public void CacheDontDestroyObj(string key, object obj) => CLoader.CPoolManager.GetInstance().CacheDontDestroyObj(key, obj);
    // The effect system is not built yet: there are no effect instances to recycle or preload.
    public void RecycleEffects(GameObject root, bool onlyDetachable) { }
    public void PreLoadEfx(string effectName, int count, bool cache) => DB.LogWarning("no effect manager; " + effectName + " is not preloaded");
    public void PreLoadEfxASync(string effectName, int count, Action<int> done, bool cache) => PreLoadEfx(effectName, count, cache);
}
