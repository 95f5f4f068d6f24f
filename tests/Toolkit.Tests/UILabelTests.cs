/*
 * Lays out labels and checks the processed text, the printed size, the geometry and the link
 * lookup. Most tests use MonoFont, whose glyphs are 10 wide at size 10, so a printed width is ten
 * times the number of visible characters and can be worked out by hand. The tests with Chinese
 * text load a real font file through FontPath and derive their expectations from its measured
 * advance. Label builds the widget with its top left corner at the local origin, so x positions in
 * the geometry match character columns. Layout results are read straight from the label, while
 * geometry is read after a Step.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Toolkit.Tests;

[Collection("Engine")]
public class UILabelTests
{
    /// <summary>A bitmap font at size 10 where every glyph is 10 wide (8 drawn, 1 bearing) and lines are 10 apart.</summary>
    internal static BitmapFont MonoFont()
    {
        var info = new BitmapFontInfo { Size = 10, LineHeight = 10, Base = 8, Texture = new Texture2D(256, 256) { Name = "mono" } };
        int slot = 0;
        foreach (char c in " abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ_.,![]")
        {
            info.Glyphs.Add(new BitmapGlyph { Id = c, X = slot % 25 * 10, Y = slot / 25 * 10, Width = c == ' ' ? 0 : 8, Height = c == ' ' ? 0 : 8, OffsetX = 1, OffsetY = 0, Advance = 10 });
            slot++;
        }
        return new BitmapFont("mono", info);
    }

    static UILabel Label(UITestScene s, Font font, string text, int w, int h, UILabel.Overflow overflow, int size = 10, Pivot pivot = Pivot.TopLeft)
    {
        var l = s.Add<UILabel>("label", width: w, height: h);
        l.pivot = pivot;
        // Zeroed after the pivot is set, so that the pivot's corner is at the origin whatever the
        // pivot change did to the position.
        l.Transform.LocalPosition = Vector3.Zero;
        l.font = font;
        l.fontSize = size;
        l.overflowMethod = overflow;
        l.text = text;
        return l;
    }

    /// <summary>
    /// In the first case "hello world" needs 110 of 60 units, so it wraps; the tags stay in the
    /// text but take no width, and the space at the break is dropped (50, not 60). In the second,
    /// 20 units hold two lines, so "foo" is lost and fitsContent is false. A word too long for a
    /// line is cut, 4 characters to 40 units. In the last, "[[" prints one bracket, leaving "[x]
    /// ab", 6 characters or 60 units.
    /// </summary>
    [Theory]
    [InlineData("[FF0000]hello[-] world foo", 60, 100, UILabel.Overflow.ClampContent, "[FF0000]hello[-]\nworld\nfoo", 50, 30, true)]
    [InlineData("hello world foo", 60, 20, UILabel.Overflow.ClampContent, "hello\nworld", 50, 20, false)]
    [InlineData("abcdefghij", 40, 100, UILabel.Overflow.ClampContent, "abcd\nefgh\nij", 40, 30, true)]
    [InlineData("ab\ncde", 10, 10, UILabel.Overflow.ResizeFreely, "ab\ncde", 30, 20, true)]
    [InlineData("hello world", 60, 10, UILabel.Overflow.ResizeHeight, "hello\nworld", 50, 20, true)]
    [InlineData("[[x] [u]ab[/u]", 200, 20, UILabel.Overflow.ClampContent, "[[x] [u]ab[/u]", 60, 10, true)]
    public void MarkupAndWrappingGiveProcessedTextAndPrintedSize(string text, int w, int h, UILabel.Overflow overflow,
        string processed, float pw, float ph, bool fits)
    {
        using var s = new UITestScene();
        var l = Label(s, MonoFont(), text, w, h, overflow);
        Assert.Equal(processed, l.processedText);
        Assert.Equal(new Vector2(pw, ph), l.printedSize);
        Assert.Equal(fits, l.fitsContent);
        // The resizing modes change the widget itself: ResizeFreely grows both sides from 10 x 10,
        // ResizeHeight keeps the width of 60.
        if (overflow == UILabel.Overflow.ResizeFreely) Assert.Equal((30, 20), (l.width, l.height));
        if (overflow == UILabel.Overflow.ResizeHeight) Assert.Equal((60, 20), (l.width, l.height));
    }

    [Fact]
    public void ShrinkContentLowersTheSizeUntilTheTextFits()
    {
        using var s = new UITestScene();
        var l = Label(s, MonoFont(), "hello world", 60, 10, UILabel.Overflow.ShrinkContent);
        Assert.Equal(5, l.finalFontSize);
        Assert.Equal("hello world", l.processedText);
        Assert.Equal(new Vector2(55, 5), l.printedSize);
    }

    [Fact]
    public void MaxLineCountAndEqualTextChangeNothing()
    {
        using var s = new UITestScene();
        var l = Label(s, MonoFont(), "aa bb cc", 20, 100, UILabel.Overflow.ClampContent);
        // The height has room for ten lines, so it is the line limit that drops "cc".
        l.maxLineCount = 2;
        Assert.Equal("aa\nbb", l.processedText);
        s.Driver.Step();
        Assert.False(l.isChanged);
        // Assigning an equal string must not mark the label as changed, or it would be rebuilt for
        // nothing.
        l.text = "aa bb cc";
        Assert.False(l.isChanged);
        l.text = "";
        Assert.Equal("", l.processedText);
        Assert.Equal(Vector2.Zero, l.printedSize);
    }

    [Fact]
    public void ColoursLinesAndEffectsReachTheGeometry()
    {
        using var s = new UITestScene();
        var l = Label(s, MonoFont(), "[00FF00]a[-]b [u]cd[/u] [s]e[/s]", 300, 20, UILabel.Overflow.ClampContent);
        s.Driver.Step();
        var g = l.geometry;
        // a, b, c, d, e glyphs + underline + strike-through
        Assert.Equal(7 * 4, g.verts.Count);
        Assert.Equal(new Color(0, 1, 0, 1), g.cols[0]);
        Assert.Equal(Color.White, g.cols[4]);
        // the underline runs under "cd": from x 30 to 50
        var quads = Enumerable.Range(0, g.verts.Count / 4).Select(q => (g.verts[q * 4], g.verts[q * 4 + 2])).ToList();
        Assert.Contains(quads, q => q.Item1.X == 30 && q.Item2.X == 50 && q.Item2.Y - q.Item1.Y <= 1.01f);
        Assert.Contains(quads, q => q.Item1.X == 60 && q.Item2.X == 70 && q.Item2.Y - q.Item1.Y <= 1.01f);

        // a shadow adds a darker copy of every quad, drawn first
        l.effectStyle = UILabel.Effect.Shadow;
        l.effectDistance = new Vector2(2, 2);
        s.Driver.Step();
        Assert.Equal(14 * 4, l.geometry.verts.Count);
        Assert.Equal(Color.Black, l.geometry.cols[0]);
        // The shadow fills vertices 0 to 27, so vertex 28 is the original of vertex 0.
        Assert.Equal(l.geometry.verts[28] + new Vector3(2, -2, 0), l.geometry.verts[0]);
        l.effectStyle = UILabel.Effect.Outline8;
        s.Driver.Step();
        // Outline8 puts eight copies beside the original, nine sets of seven quads.
        Assert.Equal(7 * 9 * 4, l.geometry.verts.Count);

        // bold draws a glyph twice, italic slants it; markup and the label's style both count
        l.effectStyle = UILabel.Effect.None;
        l.text = "[b]a[/b][i]b[/i]c";
        s.Driver.Step();
        var v = l.geometry.verts;
        // The bold a takes two quads, b and c one each, so b starts at vertex 8 and c at 12.
        Assert.Equal(4 * 4, v.Count);
        Assert.Equal(v[0] + new Vector3(1, 0, 0), v[4]);
        Assert.True(v[9].X > v[8].X);      // b: top left stands right of bottom left
        Assert.Equal(v[12].X, v[13].X);    // c: upright
        // The label's own style now slants c, which carries no markup.
        l.fontStyle = UILabel.FontStyle.Italic;
        s.Driver.Step();
        Assert.True(l.geometry.verts[13].X > l.geometry.verts[12].X);
    }

    [Fact]
    public void LinksAreFoundByPosition()
    {
        using var s = new UITestScene();
        var l = Label(s, MonoFont(), "[url=home]ab[/url] cd [url=shop]ef[/url]", 300, 20, UILabel.Overflow.ClampContent);
        s.Driver.Step();
        // one unit a pixel: the root scales by 2/720, so local points go through the transform
        Vector3 At(float x) => l.Transform.TransformPoint(new Vector3(x, -5, 0));
        Assert.Equal("home", l.GetUrlAtPosition(At(5)));
        Assert.Equal("home", l.GetUrlAtPosition(At(15)));
        Assert.Null(l.GetUrlAtPosition(At(35)));
        Assert.Equal("shop", l.GetUrlAtPosition(At(65)));
        Assert.Null(l.GetUrlAtPosition(At(500)));
    }

    [Fact]
    public void ChineseWrapsAnywhereWithTheDynamicFont()
    {
        using var s = new UITestScene();
        var font = DynamicFont.FromFile(FontPath)!;
        font.RequestCharacters("中", 20);
        Assert.True(font.TryGetGlyph('中', 20, out var g));
        // Whole characters that fit in 50 units; an advance of 20, for example, gives 2. Lines
        // before the last must hold exactly this many, since a break is allowed between any two of
        // these characters.
        int perLine = (int)(50 / g.Advance);
        var l = Label(s, font, "中文字符测试", 50, 200, UILabel.Overflow.ClampContent, size: 20);
        var lines = l.processedText.Split('\n');
        Assert.All(lines[..^1], line => Assert.Equal(perLine, line.Length));
        Assert.Equal("中文字符测试", l.processedText.Replace("\n", ""));
        Assert.Equal(lines.Length * 20f, l.printedSize.Y);
        Assert.Equal(perLine * g.Advance, l.printedSize.X, 2);
        s.Driver.Step();
        Assert.Equal(6 * 4, l.geometry.verts.Count);
        Assert.Same(font.Texture, s.Panel.drawCalls.Single().mainTexture);
    }

    [Fact]
    public void ShrinkingADynamicFontLabelRasterisesFewSizes()
    {
        using var s = new UITestScene();
        var font = DynamicFont.FromFile(FontPath)!;
        var l = Label(s, font, "中文字符测试", 50, 20, UILabel.Overflow.ShrinkContent, size: 48);
        Assert.True(l.fitsContent);
        Assert.InRange(l.finalFontSize, 4, 16);
        Assert.True(l.printedSize.X <= 50 && l.printedSize.Y <= 20);
        // Six characters in at most eight sizes. Trying each size from 48 down to 16 would already
        // make 33 x 6 = 198 glyphs, so the search has to skip sizes. The count is taken before the
        // second label adds one more size.
        Assert.True(font.GlyphCount <= 6 * 8, $"{font.GlyphCount} glyphs made");
        // one size up no longer fits
        var l2 = Label(s, font, "中文字符测试", 50, 20, UILabel.Overflow.ClampContent, size: l.finalFontSize + 1);
        Assert.True(!l2.fitsContent || l2.printedSize.X > 50);
    }

    [Fact]
    public void SymbolsTakeTheirOwnRoom()
    {
        using var s = new UITestScene();
        var l = Label(s, MonoFont(), "a[#01]b", 300, 20, UILabel.Overflow.ClampContent);
        l.symbolProvider = new OneSymbol();
        // Changing the provider after the text must lay the label out again. The five characters
        // of the sequence then count as one symbol 16 wide, and the line stays 10 high.
        Assert.Equal(new Vector2(10 + 16 + 10, 10), l.printedSize);
        s.Driver.Step();
        Assert.Equal(2 * 4, l.geometry.verts.Count); // the symbol is not drawn as glyphs
        var p = Assert.Single(l.symbolPlacements);
        Assert.Equal(10f, p.rect.X);
        Assert.Equal(1, p.index);
    }

    sealed class OneSymbol : IUISymbolProvider
    {
        readonly UISymbol _s = new() { sequence = "[#01]", spriteName = "01", width = 16, height = 16, advance = 16 };
        /// <summary>
        /// The ordinal comparison covers five characters from the offset; a shorter rest of the
        /// text compares as different and gives null.
        /// </summary>
        public UISymbol? MatchSymbol(string text, int offset, int fontSize) =>
            string.CompareOrdinal(text, offset, "[#01]", 0, 5) == 0 ? _s : null;
    }

    /// <summary>
    /// Climbs from the test's output folder until a parent holds the font, so it does not depend on
    /// the build configuration's path. The font must exist in one of those parents, otherwise the
    /// climb ends with null and the property throws.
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
}
