/*
 * Checks the two font kinds: DynamicFont, which rasterises glyphs into a growing atlas texture
 * when they are first asked for, and BitmapFont, which scales glyph rectangles from a ready-made
 * image. Tests ask for a glyph at a pixel size, then compare its metrics and follow its UV
 * rectangle back to texels. UVs hold left, bottom, right and top in X, Y, Z and W, with V counted
 * from the bottom. The rasteriser is a static setting shared by dynamic fonts, so a test that
 * swaps it must put it back.
 */
using Engine;

namespace Engine.Tests.Text;

[Collection("Engine")]
public class DynamicFontTests
{
    /// <summary>
    /// Walks up from the test binaries' folder until an ancestor holds the font under content/font,
    /// so the tests work from any build output depth. It relies on one such ancestor existing.
    /// </summary>
    internal static string FontPath
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "content/font/DroidSansFallbackFull.ttf"))) dir = dir.Parent;
            return Path.Combine(dir!.FullName, "content/font/DroidSansFallbackFull.ttf");
        }
    }

    [Fact]
    public void GlyphsAreMadeOnDemandAndTheAtlasGrowsKeepingThem()
    {
        var font = DynamicFont.FromFile(FontPath)!;
        Assert.NotNull(font);
        int rebuilt = 0;
        font.TextureRebuilt += _ => rebuilt++;

        font.RequestCharacters("Ab中", 32);
        // The count covers each requested character, also the ones the face lacks: 'A' is counted
        // here although looking it up fails below.
        Assert.Equal(3, font.GlyphCount);
        Assert.True(font.TryGetGlyph('中', 32, out var zh));
        Assert.True(zh.Advance > 20 && zh.Width > 10 && zh.Height > 10);
        Assert.False(font.TryGetGlyph('A', 32, out _)); // the face has no Latin letters
        Assert.InRange(font.Ascent(32), 20f, 32f);
        Assert.Equal(32f, font.LineHeight(32), 3);

        // coverage lands where the UV rectangle says
        var tex = font.Texture!;
        // The middle of the UV rectangle, scaled by the texture size, gives the texel at the
        // glyph's centre.
        int cx = (int)((zh.Uv.X + zh.Uv.Z) / 2 * tex.Width), cy = (int)((zh.Uv.Y + zh.Uv.W) / 2 * tex.Height);
        // The exact centre may fall between strokes, so a 13 by 13 texel window around it is
        // searched for one whose alpha, the top byte, is above 128.
        bool inked = false;
        for (int dy = -6; dy <= 6 && !inked; dy++)
            for (int dx = -6; dx <= 6 && !inked; dx++)
                inked = tex.GetPixel32(cx + dx, cy + dy) >> 24 > 128;
        Assert.True(inked);

        // asking again makes nothing new; a larger set forces the atlas to grow
        font.RequestCharacters("Ab中", 32);
        Assert.Equal(3, font.GlyphCount);
        // 400 consecutive code points from U+4E00. They include '中' (U+4E2D), but at size 48,
        // which is a separate glyph from the one at 32.
        var many = new string(Enumerable.Range(0x4E00, 400).Select(c => (char)c).ToArray());
        font.RequestCharacters(many, 48);
        Assert.True(rebuilt >= 1);
        // The variable was taken before the growth, so this also shows that the same texture
        // object is resized rather than replaced.
        Assert.True(tex.Height > 512);
        Assert.True(font.TryGetGlyph('中', 32, out var zh2));
        // UVs are fractions of the atlas size, so growth makes old ones stale: texel row 128 is
        // 0.25 of a height of 512 but 0.125 of 1024. Callers must fetch glyphs again after a
        // rebuild.
        Assert.NotEqual(zh.Uv, zh2.Uv);
        cx = (int)((zh2.Uv.X + zh2.Uv.Z) / 2 * tex.Width); cy = (int)((zh2.Uv.Y + zh2.Uv.W) / 2 * tex.Height);
        inked = false;
        for (int dy = -6; dy <= 6 && !inked; dy++)
            for (int dx = -6; dx <= 6 && !inked; dx++)
                inked = tex.GetPixel32(cx + dx, cy + dy) >> 24 > 128;
        Assert.True(inked);
    }

    [Fact]
    public void AFallbackFaceFillsInTheCodePointsThePrimaryLacks()
    {
        // a second copy of the face stands in as the fallback; it has '中' but still no 'A'
        var font = DynamicFont.FromFile(FontPath)!;
        var latin = SystemLatinFont();
        // The test then passes without having checked anything.
        if (latin is null) return; // no Latin face on this machine
        font.AddFallback(latin);
        font.RequestCharacters("A中", 24);
        Assert.True(font.TryGetGlyph('A', 24, out var a));
        Assert.True(font.TryGetGlyph('中', 24, out var zh));
        Assert.True(a.Advance > 5 && a.Advance < zh.Advance);
        // baseline alignment: the Latin capital's bottom sits near the face's baseline
        Assert.InRange(a.BearingY + a.Height, font.Ascent(24) - 2, font.Ascent(24) + 2);
    }

    /// <summary>
    /// Tries fixed Linux font paths in order and gives null when none exists, which callers must
    /// handle.
    /// </summary>
    internal static DynamicFont? SystemLatinFont()
    {
        foreach (var p in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf" })
            if (File.Exists(p)) return DynamicFont.FromFile(p);
        return null;
    }

    [Fact]
    public void BytesThatAreNotAFontGiveNullAndAssetsShareOneFont()
    {
        Assert.Null(DynamicFont.FromBytes("bad", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13]));
        var asset = new FontAsset { Name = "droid", TrueTypeBytes = File.ReadAllBytes(FontPath) };
        var f = Font.ForAsset(asset);
        Assert.IsType<DynamicFont>(f);
        // The font is remembered per asset, so repeated lookups share one atlas.
        Assert.Same(f, Font.ForAsset(asset));
        Assert.Null(Font.ForAsset(new FontAsset { Name = "empty" }));
    }

    [Fact]
    public void BitmapFontsScaleTheirGlyphsAndFindASolidTexel()
    {
        var info = new BitmapFontInfo { Size = 20, LineHeight = 24, Base = 18, Texture = new Texture2D(100, 50) };
        info.Glyphs.Add(new BitmapGlyph { Id = 'A', X = 10, Y = 0, Width = 12, Height = 16, OffsetX = 1, OffsetY = 2, Advance = 14 });
        info.Glyphs.Add(new BitmapGlyph { Id = '_', X = 40, Y = 30, Width = 10, Height = 2, Advance = 10 });
        var font = new BitmapFont("bmp", info);
        Assert.True(font.TryGetGlyph('A', 10, out var g));
        // The scale is 10 / 20 = 0.5, so advance 14 becomes 7, offsets 1 and 2 become 0.5 and 1,
        // and the 12 by 16 rectangle becomes 6 by 8.
        Assert.Equal((7f, 0.5f, 1f, 6f, 8f), (g.Advance, g.BearingX, g.BearingY, g.Width, g.Height));
        // rectangles count from the top of the image; UVs from the bottom
        Assert.Equal(new System.Numerics.Vector4(0.1f, 1f - 16 / 50f, 0.22f, 1f), g.Uv);
        Assert.Equal((12f, 9f), (font.LineHeight(10), font.Ascent(10)));
        Assert.False(font.TryGetGlyph('B', 10, out _));
        Assert.True(font.TryGetSolidUv(out var solid));
        // The solid texel is the centre of the '_' rectangle: x is (40 + 5) / 100 = 0.45, and y is
        // 30 + 1 = 31 rows from the top of 50, flipped to count from the bottom.
        Assert.Equal(new System.Numerics.Vector2(0.45f, 1f - 31 / 50f), solid);
    }

    /// <summary>A rasterizer that draws every glyph as a 3 × 2 bitmap, its top row opaque.</summary>
    sealed class BlockRasterizer(bool fails = false) : IFontRasterizer
    {
        /// <summary>
        /// Counts calls rather than glyphs, and includes calls that fail.
        /// </summary>
        public int Calls;
        public bool Rasterise(byte[] font, ReadOnlySpan<int> codepoints, int pixelSize, Span<RasterGlyph> glyphs)
        {
            Calls++;
            if (fails) return false;
            for (int i = 0; i < codepoints.Length; i++)
                glyphs[i] = new RasterGlyph { Advance = 4, OffsetX = 0, OffsetY = 1, Width = 3, Height = 2, Coverage = [255, 255, 255, 0, 0, 0] };
            return true;
        }
    }

    [Fact]
    public void GlyphsComeFromTheInstalledRasterizerAndAFailureIsLogged()
    {
        var host = DynamicFont.Rasterizer;
        try
        {
            var blocks = new BlockRasterizer();
            DynamicFont.Rasterizer = blocks;
            var font = DynamicFont.FromFile(FontPath)!;
            Assert.True(font.TryGetGlyph('x', 16, out var g));
            Assert.Equal((4f, 3f, 2f), (g.Advance, g.Width, g.Height));
            var tex = font.Texture!;
            // the bitmap's top row is the UV rectangle's upper row
            int x = (int)(g.Uv.X * tex.Width), top = (int)MathF.Round(g.Uv.W * tex.Height) - 1, bottom = (int)MathF.Round(g.Uv.Y * tex.Height);
            // W marks the edge above the glyph's last row, hence the 1 taken off: edges at rows 1
            // and 3 give bottom 1 and top 2. Rounding keeps a product such as 2.9999 from being
            // cut to 2.
            Assert.Equal(255u, tex.GetPixel32(x, top) >> 24);
            Assert.Equal(0u, tex.GetPixel32(x, bottom) >> 24);
            Assert.True(font.TryGetGlyph('x', 16, out _));
            Assert.Equal(1, blocks.Calls);                         // made once

            DynamicFont.Rasterizer = new BlockRasterizer(fails: true);
            using var log = new LogCapture();
            // A new character is needed here, since 'x' is already made and would not reach the
            // failing rasteriser. The font picks up the swapped rasteriser although it was created
            // earlier.
            Assert.False(font.TryGetGlyph('y', 16, out _));
            Assert.Contains(log.Errors, e => e.Contains("could not be rasterised"));
        }
        finally { DynamicFont.Rasterizer = host; }
    }
}
