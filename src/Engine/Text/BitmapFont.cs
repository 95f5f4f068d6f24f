// A bitmap font: a fixed atlas and a glyph table made at one size. Asked for another size, the
// metrics are scaled by size / designed size (the same pixels drawn larger or smaller).
using System.Numerics;

namespace Engine;

public sealed class BitmapFont : Font
{
    readonly Dictionary<int, BitmapGlyph> _glyphs = new();
    readonly BitmapFontInfo _info;

    public BitmapFont(string name, BitmapFontInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Name = name;
        _info = info;
        foreach (var g in info.Glyphs) _glyphs[g.Id] = g;
    }

    public BitmapFontInfo Info => _info;
    public override Texture2D? Texture => _info.Texture;
    public override bool IsDynamic => false;
    public override int DefaultSize => _info.Size > 0 ? _info.Size : 16;

    float Scale(int size) => size <= 0 ? 1f : (float)size / DefaultSize;

    public override float LineHeight(int size) => (_info.LineHeight > 0 ? _info.LineHeight : DefaultSize) * Scale(size);
    public override float Ascent(int size) => (_info.Base > 0 ? _info.Base : DefaultSize) * Scale(size);

    public override bool TryGetSolidUv(out Vector2 uv)
    {
        uv = default;
        var tex = _info.Texture;
        if (tex is null) return false;
        foreach (int cp in (ReadOnlySpan<int>)['_', '-', '|', '█'])
        {
            if (!_glyphs.TryGetValue(cp, out var g) || g.Width <= 0 || g.Height <= 0) continue;
            uv = new Vector2((g.X + g.Width * 0.5f) / tex.Width, 1f - (g.Y + g.Height * 0.5f) / tex.Height);
            return true;
        }
        return false;
    }

    public bool Contains(int codepoint) => _glyphs.ContainsKey(codepoint);

    public override bool TryGetGlyph(int codepoint, int size, out FontGlyph glyph)
    {
        if (!_glyphs.TryGetValue(codepoint, out var g)) { glyph = default; return false; }
        float s = Scale(size);
        var tex = _info.Texture;
        Vector4 uv = default;
        if (tex is not null)
        {
            // glyph rectangles are given from the top left of the image, like the usual font tools
            float tw = tex.Width, th = tex.Height;
            uv = new Vector4(g.X / tw, 1f - (g.Y + g.Height) / th, (g.X + g.Width) / tw, 1f - g.Y / th);
        }
        glyph = new FontGlyph
        {
            Codepoint = codepoint,
            Advance = g.Advance * s,
            BearingX = g.OffsetX * s,
            BearingY = g.OffsetY * s,
            Width = g.Width * s,
            Height = g.Height * s,
            Uv = uv,
        };
        return true;
    }
}
