// Glyph rasterising through raylib's CPU-side font loader (stb_truetype; no window needed). It is
// DynamicFont's rasterizer from the moment the engine assembly loads.
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Renders a batch of glyphs in one call: Rasterise pins the font and codepoints, has raylib build
/// a native glyph array, copies metrics and coverage into the caller's span, then frees the array.
/// </summary>
public sealed class RaylibFontRasterizer : IFontRasterizer
{
#pragma warning disable CA2255 // the engine's own default, set before any font exists; a host may replace it
    /// <summary>
    /// Runs when the module loads; ??= keeps a rasterizer that is already set.
    /// </summary>
    [ModuleInitializer]
    internal static void InstallAsDefault() => DynamicFont.Rasterizer ??= new RaylibFontRasterizer();
#pragma warning restore CA2255

    /// <summary>
    /// glyphs needs at least codepoints.Length entries and is filled in the same order. False means
    /// raylib returned no glyph array.
    /// </summary>
    public unsafe bool Rasterise(byte[] font, ReadOnlySpan<int> codepoints, int pixelSize, Span<RasterGlyph> glyphs)
    {
        int count = codepoints.Length;
        if (count == 0) return true;
        GlyphInfo* infos;
        fixed (byte* data = font)
        fixed (int* cps = codepoints)
            infos = Raylib.LoadFontData(data, font.Length, pixelSize, cps, count, FontType.Default);
        if (infos == null) return false;
        // The native array owns the glyph images too, so pixels are copied out before the finally
        // block frees both.
        try
        {
            for (int i = 0; i < count; i++)
            {
                var info = infos[i];
                int w = info.Image.Width, h = info.Image.Height;
                glyphs[i] = new RasterGlyph
                {
                    Advance = info.AdvanceX,
                    OffsetX = info.OffsetX,
                    OffsetY = info.OffsetY,
                    Width = w,
                    Height = h,
                    Coverage = info.Image.Data != null && w > 0 && h > 0 ? Coverage((byte*)info.Image.Data, info.Image.Format, w, h) : null,
                };
            }
        }
        finally { Raylib.UnloadFontData(infos, count); }
        return true;
    }

    static unsafe byte[]? Coverage(byte* src, PixelFormat format, int w, int h)
    {
        int bpp = format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (bpp == 0) return null;
        var a = new byte[w * h];
        for (int i = 0; i < a.Length; i++)
        {
            // In the four-byte format pixel 3 starts at byte 12 and its alpha is byte 15; one-byte
            // grey is used as coverage directly.
            byte* p = src + i * bpp;
            a[i] = bpp == 1 ? p[0] : bpp == 2 ? p[1] : p[3];
        }
        return a;
    }
}
