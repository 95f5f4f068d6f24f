// Fetches the fonts a label names (its bitmap font m_strUIFontName, else its dynamic font
// m_strFontName) and hands them to the label; implemented by the layer that owns the asset loader.
namespace Toolkit;

public interface IFontSource
{
    void Load(UILabel label);
    /// <summary>A load by name completed with <paramref name="obj"/> (null when nothing was found).</summary>
    void Loaded(UILabel label, string assetName, object? obj);
}
