// Fetches the atlas a sprite names (its m_atlasName, at once or later by its load type) and hands
// it to the sprite; implemented by the layer that owns the asset loader.
namespace Toolkit;

public interface IAtlasSource
{
    void Load(UISprite sprite);
    /// <summary>A load by name completed with <paramref name="obj"/> (null when nothing was found).</summary>
    void Loaded(UISprite sprite, string assetName, object? obj);
}
