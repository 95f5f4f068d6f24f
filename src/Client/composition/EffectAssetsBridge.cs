// Where the effects meet asset delivery: the default-asset names and checks, the temporary pool
// and the in-use and cache containers of the instance pools.
using Client.Assets;
using Client.Core.Services;
using Engine;

namespace Client.Composition;

public sealed class EffectAssetsBridge : IEffectAssets
{
    public string CheckAsset(string assetName) => CDefaultAssetManager.getInstance().CheckAsset(assetName);
    public string ReplaceToDefault(string assetName) => CDefaultAssetManager.getInstance().ReplaceToDefault(assetName);
    public string DefaultEffectName => CDefaultAssetManager.getInstance().default_efx;
    public string DefaultTextureName => CDefaultAssetManager.getInstance().default_tex;
    public object? GetTempObj(string key) => CLoader.CPoolManager.GetInstance().GetTempObj(key);
    public void AddUsingGoContainer(GameObject go) => CLoader.CPoolManager.GetInstance().AddUsingGoContainer(go);
    public void AddCacheGoContainer(GameObject go) => CLoader.CPoolManager.GetInstance().AddCacheGoContainer(go);
}
