// One glyph of a bitmap font: its rectangle in the font texture and its placement.
namespace Engine;

/// <summary>One glyph of a bitmap font: its rectangle in the font texture and its placement.</summary>
public sealed class BitmapGlyph
{
    public int Id { get; set; }
    public int X { get; set; }
    public int Y { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    public int OffsetX { get; set; }
    public int OffsetY { get; set; }
    public int Advance { get; set; }
}
