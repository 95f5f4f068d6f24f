// The asset loader through the loader facade (made on first use).
using Engine;
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.Assets;

/// <summary>
/// Forwards each asset request to the loader, pool or cache-policy singleton that answers it, and
/// holds no state of its own. The singleton is fetched again on every call, so nothing here keeps
/// an old loader in use after LoaderFacadeManager.Drop clears it; a reference cached in a field
/// would outlive that reset.
/// </summary>
public sealed class LoaderFacadeAssets : IAssetLoader
{
    public void LoadAsyn(string assetName, EVENT_ELEMENT_LOAD? eCall, bool isClone = false, bool isCache = false, object? param = null, bool isShow = true) =>
        CLoaderManager.GetInstance().LoadAsyn(assetName, eCall, isClone, isCache, param, isShow);

    public T? LoadSync<T>(string assetName, bool isClone = false, bool isCache = false, bool isShow = true) where T : class =>
        CLoaderManager.GetInstance().LoadSync<T>(assetName, isClone, isCache, isShow);

    public GameObject? LoadByResources(string pathName) => CLoaderManager.GetInstance().LoadByResources(pathName);

    public Texture2D? LoadTextureByResources(string pathName) => CLoaderManager.GetInstance().LoadTextureByResources(pathName);

    public byte[]? LoadTxtBytes(string name, string extension) => CLoaderManager.GetInstance().LoadTxtBytes(name, extension);

    /// <summary>
    /// Reads the pool that CacheDontDestroyObj writes, under the same key, without going through
    /// CLoaderManager.
    /// </summary>
    public object? GetDontDestroyObj(string key) => CLoader.CPoolManager.GetInstance().GetDontDestroyObj(key);

    public bool IsCacheUITexture() => CLoaderCache.GetInstance().IsCacheUITexture();

    public object? LoadShader(string spec) => CLoaderManager.GetInstance().LoadShader(spec);

    public void CacheDontDestroyObj(string key, object obj) => CLoader.CPoolManager.GetInstance().CacheDontDestroyObj(key, obj);
}
