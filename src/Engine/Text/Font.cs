// Fonts for text layout: a glyph table per pixel size with advances, bearings and the glyph's
// rectangle in the font's texture. Two kinds: DynamicFont rasterises TrueType glyphs on demand into
// an atlas that grows at run time; BitmapFont reads a fixed atlas and glyph table.
//
// Coordinates: glyph metrics are pixels at the requested size, x to the right, y downwards from
// the top of the line (BearingY is the distance from the line top to the glyph's top edge). UV
// rectangles are in texture space with the origin at the bottom left (the engine's convention).
using System.Numerics;

namespace Engine;

public abstract class Font : EngineObject
{
    /// <summary>Raised after the texture's content was rearranged (it grew, glyph UVs changed):
    /// everything that cached UVs of this font must lay its text out again.</summary>
    public event Action<Font>? TextureRebuilt;

    /// <summary>Raised for any font whose texture was rebuilt.</summary>
    public static event Action<Font>? AnyTextureRebuilt;

    /// <summary>The atlas the glyph UVs refer to; null for a bitmap font without texture.</summary>
    public abstract Texture2D? Texture { get; }

    /// <summary>True for fonts that rasterise glyphs on demand at any size.</summary>
    public abstract bool IsDynamic { get; }

    /// <summary>The size the font is designed for (bitmap fonts); dynamic fonts answer 16.</summary>
    public abstract int DefaultSize { get; }

    /// <summary>Distance between two baselines at a size, pixels.</summary>
    public abstract float LineHeight(int size);

    /// <summary>Distance from the line top to the baseline at a size, pixels.</summary>
    public abstract float Ascent(int size);

    /// <summary>Makes sure every character of `text` has a glyph at `size` (dynamic fonts
    /// rasterise missing ones; a rebuild raises TextureRebuilt). Allocates nothing when all glyphs
    /// are present.</summary>
    public virtual void RequestCharacters(ReadOnlySpan<char> text, int size) { }

    /// <summary>The glyph of a code point at a size; false when the font has none.</summary>
    public abstract bool TryGetGlyph(int codepoint, int size, out FontGlyph glyph);

    /// <summary>A UV point of the texture that is fully covered (solid lines such as underlines
    /// are drawn with it); false when the font has none.</summary>
    public virtual bool TryGetSolidUv(out Vector2 uv)
    {
        uv = default;
        return false;
    }

    protected void RaiseTextureRebuilt()
    {
        TextureRebuilt?.Invoke(this);
        AnyTextureRebuilt?.Invoke(this);
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<FontAsset, Font> s_byAsset = new();

    /// <summary>The one font made from a font asset (made on first use, then shared, so that all
    /// labels of one asset share one glyph atlas). Null as for FromAsset.</summary>
    public static Font? ForAsset(FontAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (s_byAsset.TryGetValue(asset, out var f)) return f;
        f = FromAsset(asset);
        if (f is not null) s_byAsset.AddOrUpdate(asset, f);
        return f;
    }

    /// <summary>Reads a font asset: TrueType bytes give a dynamic font, a bitmap description a
    /// bitmap font (glyph rectangles measured from the top left of its texture, as font tools
    /// write them). Null (with a logged error) when the asset holds neither or is unreadable.</summary>
    public static Font? FromAsset(FontAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.Bitmap is not null) return new BitmapFont(asset.Name, asset.Bitmap);
        if (asset.TrueTypeBytes is not null) return DynamicFont.FromBytes(asset.Name, asset.TrueTypeBytes);
        Debug.LogError($"Font asset '{asset.Name}' holds neither TrueType bytes nor a bitmap font.");
        return null;
    }
}
