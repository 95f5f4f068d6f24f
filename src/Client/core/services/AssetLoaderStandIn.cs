// The asset loader of a client without the asset side: named assets are not found (callbacks get
// null at once); the built-in resources are read directly.
using Engine;
using Client.Core.Logging;
using Client.Core.Utilities;

namespace Client.Core.Services;

public sealed class AssetLoaderStandIn : IAssetLoader
{
    public void LoadAsyn(string assetName, EVENT_ELEMENT_LOAD? eCall, bool isClone = false, bool isCache = false, object? param = null, bool isShow = true)
    {
        DB.LogWarning("no asset loader: " + assetName + " is not loaded");
        eCall?.Invoke(assetName, null, param);
    }

    public T? LoadSync<T>(string assetName, bool isClone = false, bool isCache = false, bool isShow = true) where T : class
    {
        DB.LogWarning("no asset loader: " + assetName + " is not loaded");
        return null;
    }

    public GameObject? LoadByResources(string pathName) =>
        Resources.Load<GameObject>(pathName) is { } template ? EngineObject.Instantiate(template) : null;

    public Texture2D? LoadTextureByResources(string pathName) => Resources.Load<Texture2D>(pathName);

    public byte[]? LoadTxtBytes(string name, string extension) => Resources.LoadBytes(name + extension);

    public object? GetDontDestroyObj(string key) => null;
}
