// One rasterised glyph: its metrics in pixels and its coverage (one byte a pixel, rows from the
// top), empty for a glyph with no pixels or one the font lacks.
namespace Engine;

public struct RasterGlyph
{
    public int Advance;
    public int OffsetX, OffsetY; // from the pen position to the bitmap's top left, y down
    public int Width, Height;
    public byte[]? Coverage;
}
