// What the effects ask of asset delivery beyond loading: the default-asset names and checks, the
// temporary pool's objects and the two containers that in-use and pooled instances sit under.
using Engine;

namespace Client.Core.Services;

public interface IEffectAssets
{
    /// <summary>The name itself, or the default effect while its sub-package is not on the device.</summary>
    string CheckAsset(string assetName);
    /// <summary>The default asset of that name's kind (or the name itself).</summary>
    string ReplaceToDefault(string assetName);
    /// <summary>The default effect's name; it is never preloaded.</summary>
    string DefaultEffectName { get; }
    /// <summary>The texture that stands in for one that cannot be loaded.</summary>
    string DefaultTextureName { get; }
    /// <summary>An object of the temporary pool, or null.</summary>
    object? GetTempObj(string key);
    void AddUsingGoContainer(GameObject go);
    void AddCacheGoContainer(GameObject go);
}
