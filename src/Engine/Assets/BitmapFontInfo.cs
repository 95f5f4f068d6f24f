// A bitmap font as stored: its texture, line metrics and glyphs.
namespace Engine;

public sealed class BitmapFontInfo
{
    public string TextureName { get; set; } = "";
    public Texture2D? Texture { get; set; }
    public int Size { get; set; }
    public int LineHeight { get; set; }
    public int Base { get; set; }
    public List<BitmapGlyph> Glyphs { get; } = [];
}
