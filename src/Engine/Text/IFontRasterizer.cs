// Turns TrueType glyphs into coverage bitmaps for DynamicFont. The hosts provide the
// implementation (DynamicFont.Rasterizer); the font packs what it gets into its atlas.
namespace Engine;

public interface IFontRasterizer
{
    /// <summary>Rasterises <paramref name="codepoints"/> of the font in <paramref name="font"/> at
    /// <paramref name="pixelSize"/>, one entry of <paramref name="glyphs"/> per code point; false
    /// when the font cannot be read.</summary>
    bool Rasterise(byte[] font, ReadOnlySpan<int> codepoints, int pixelSize, Span<RasterGlyph> glyphs);
}
