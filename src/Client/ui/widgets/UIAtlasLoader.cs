// Atlases of sprites and fonts of labels named in view templates, resolved through the asset
// loader and kept in its keep-alive pool under their asset names, so that every later widget with
// the same name takes the same object at once.
//   sprite: the pooled atlas, else a load of the atlas object (at once or later, by atlasLoadType
//           and the global switch GlobalPath.isSyncAtlas); a completion for a name the sprite no
//           longer wants only fills the pool.
//   label:  the bitmap font by m_strUIFontName (pooled, else loaded later), else the dynamic font
//           by m_strFontName (pooled, else the built-in "font/" + name, then pooled).
using Engine;
using Toolkit;
using Client.Core.Configuration;
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.UI;

public sealed class UIAtlasLoader : IAtlasSource, IFontSource
{
    static IAssetLoader Loader => ClientServices.Current.Assets;

    // ---- sprites ----

    public void Load(UISprite sprite)
    {
        var name = sprite.m_atlasName;
        if (string.IsNullOrEmpty(name)) return;
        if (HudAssets.PooledAtlas(name) is { } pooled)
        {
            sprite.TakeLoadedAtlas(pooled);
            return;
        }
        bool sync = sprite.atlasLoadType == UISprite.AtlasLoadType.Sync
            || sprite.atlasLoadType == UISprite.AtlasLoadType.GlobalSetting && GlobalPath.isSyncAtlas;
        if (sync) Loaded(sprite, name, Loader.LoadSync<object>(name, false, false, true));
        else Loader.LoadAsyn(name, sprite.OnAssestLoadedCallBack, false, false, null, true);
    }

    public void Loaded(UISprite sprite, string assetName, object? obj)
    {
        var atlas = HudAssets.AtlasOf(obj);
        if (atlas == null) return;
        Loader.CacheDontDestroyObj(assetName, atlas);
        if (sprite != null && sprite && sprite.m_atlasName == assetName && sprite.atlas is null) sprite.TakeLoadedAtlas(atlas);
    }

    // ---- labels ----

    public void Load(UILabel label)
    {
        if (!string.IsNullOrEmpty(label.m_strUIFontName))
        {
            if (HudAssets.FontOf(Loader.GetDontDestroyObj(label.m_strUIFontName)) is { } pooled) label.font = pooled;
            else Loader.LoadAsyn(label.m_strUIFontName, label.OnAssestLoadedCallBack, false, false, null, true);
            return;
        }
        if (string.IsNullOrEmpty(label.m_strFontName)) return;
        var font = HudAssets.FontOf(Loader.GetDontDestroyObj(label.m_strFontName));
        if (font == null)
        {
            font = Resources.Load<Font>("font/" + label.m_strFontName);
            if (font != null) Loader.CacheDontDestroyObj(label.m_strFontName, font);
        }
        if (font != null) label.font = font;
    }

    public void Loaded(UILabel label, string assetName, object? obj)
    {
        var font = HudAssets.FontOf(obj);
        if (font == null) return;
        Loader.CacheDontDestroyObj(assetName, font);
        if (label != null && label) label.font = font;
    }
}
