// The effects' asset side of a client without asset delivery: names stay as they are, there are
// no default assets and no temporary pool, and the containers are the scene's root.
using Engine;

namespace Client.Core.Services;

public sealed class EffectAssetsStandIn : IEffectAssets
{
    public string CheckAsset(string assetName) => assetName;
    public string ReplaceToDefault(string assetName) => assetName;
    public string DefaultEffectName => "";
    public string DefaultTextureName => "";
    public object? GetTempObj(string key) => null;
    public void AddUsingGoContainer(GameObject go) => go.Transform.SetParent(null, false);
    public void AddCacheGoContainer(GameObject go) => go.Transform.SetParent(null, false);
}
