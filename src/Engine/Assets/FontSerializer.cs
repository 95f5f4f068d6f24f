// Fonts: a kind byte (0 TrueType bytes, 1 bitmap-font JSON) and the data.
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>Fonts: a kind byte (0 TrueType bytes, 1 bitmap-font JSON) and the data.</summary>
public static class FontSerializer
{
    /// <summary>
    /// A bitmap description wins when both kinds are set, and the TrueType bytes are then not
    /// written. A TrueType font without bytes becomes the single byte 0, which Read returns as an
    /// empty array, not null.
    /// </summary>
    public static byte[] Write(FontAsset f)
    {
        if (f.Bitmap is not BitmapFontInfo b) return [0, .. f.TrueTypeBytes ?? []];
        var glyphs = new JsonArray();
        foreach (var g in b.Glyphs)
            glyphs.Add(new JsonObject
            {
                ["id"] = g.Id, ["x"] = g.X, ["y"] = g.Y, ["w"] = g.Width, ["h"] = g.Height,
                ["xoffset"] = g.OffsetX, ["yoffset"] = g.OffsetY, ["xadvance"] = g.Advance,
            });
        // A loaded texture's current name takes precedence; TextureName is used when no texture is
        // attached, so an unresolved reference survives another write.
        var j = new JsonObject
        {
            ["name"] = f.Name, ["texture"] = b.Texture?.Name ?? b.TextureName, ["size"] = b.Size,
            ["lineHeight"] = b.LineHeight, ["base"] = b.Base, ["glyphs"] = glyphs,
        };
        return [1, .. Encoding.UTF8.GetBytes(j.ToJsonString())];
    }

    /// <summary>
    /// TrueType data carries no name, so the name argument is used; for a bitmap font it is only
    /// the fallback when the JSON has none.
    /// </summary>
    public static FontAsset Read(string name, byte[] bytes, Func<string, Texture2D?> resolveTexture)
    {
        if (bytes.Length < 1) throw new InvalidDataException("font data is empty");
        if (bytes[0] == 0) return new FontAsset { Name = name, TrueTypeBytes = bytes[1..] };
        if (bytes[0] != 1) throw new InvalidDataException($"unknown font kind {bytes[0]}");
        var j = MaterialSerializer.Json(bytes[1..]);
        var b = new BitmapFontInfo
        {
            TextureName = (string?)j["texture"] ?? "",
            Size = (int?)j["size"] ?? 0, LineHeight = (int?)j["lineHeight"] ?? 0, Base = (int?)j["base"] ?? 0,
        };
        // The resolver may return null; the name then stays in TextureName with no texture
        // attached.
        if (b.TextureName.Length > 0) b.Texture = resolveTexture(b.TextureName);
        // A missing glyph list gives a font without glyphs, but a list element that is not an
        // object, null included, rejects the whole font.
        if (j["glyphs"] is JsonArray glyphs)
            foreach (var n in glyphs)
            {
                if (n is not JsonObject g) throw new InvalidDataException("a glyph is not a JSON object");
                b.Glyphs.Add(new BitmapGlyph
                {
                    Id = (int?)g["id"] ?? 0, X = (int?)g["x"] ?? 0, Y = (int?)g["y"] ?? 0, Width = (int?)g["w"] ?? 0, Height = (int?)g["h"] ?? 0,
                    OffsetX = (int?)g["xoffset"] ?? 0, OffsetY = (int?)g["yoffset"] ?? 0, Advance = (int?)g["xadvance"] ?? 0,
                });
            }
        return new FontAsset { Name = (string?)j["name"] ?? name, Bitmap = b };
    }
}
