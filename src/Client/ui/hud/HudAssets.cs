// What the head-up displays take from loaded assets: a font from a font or font asset, an atlas
// from an atlas component on a loaded object (or the atlas itself), both first from the loader's
// keep-alive pool.
using Engine;
using Toolkit;
using Client.Core.Services;

namespace Client.UI;

public static class HudAssets
{
    /// <summary>The font a loaded object stands for, or null.</summary>
    public static Font? FontOf(object? obj) => obj switch
    {
        Font f => f,
        FontAsset a => Font.ForAsset(a),
        GameObject go when go => go.GetComponent<UILabel>()?.font,
        _ => null,
    };

    /// <summary>The atlas a loaded object stands for, or null.</summary>
    public static UIAtlas? AtlasOf(object? obj) => obj switch
    {
        UIAtlas a when a => a,
        GameObject go when go => go.GetComponent<UIAtlas>(),
        _ => null,
    };

    /// <summary>The atlas kept under the name in the keep-alive pool, or null.</summary>
    public static UIAtlas? PooledAtlas(string name) => AtlasOf(ClientServices.Current.Assets.GetDontDestroyObj(name));
}
