// Sprite atlases in bundles, as JSON: the texture name and every sprite rectangle.
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Converts a SpriteAtlas to UTF-8 JSON and back. Write stores the texture as a name only, and Read
/// hands that name to a callback to get the texture, then rebuilds the sprites in stored order.
/// Both methods rely on the same short keys, so a renamed key must change in both.
/// </summary>
public static class AtlasSerializer
{
    public static byte[] Write(SpriteAtlas a)
    {
        var sprites = new JsonArray();
        foreach (var s in a.Sprites)
            sprites.Add(new JsonObject
            {
                ["name"] = s.Name, ["x"] = s.X, ["y"] = s.Y, ["w"] = s.Width, ["h"] = s.Height,
                ["border"] = TemplateValues.FromVector4(s.Border), ["pivot"] = TemplateValues.FromVector2(s.Pivot),
            });
        // The assigned texture's name wins over TextureName, which is used when no texture was
        // resolved.
        var j = new JsonObject { ["name"] = a.Name, ["texture"] = a.Texture?.Name ?? a.TextureName, ["sprites"] = sprites };
        return Encoding.UTF8.GetBytes(j.ToJsonString());
    }

    public static SpriteAtlas Read(byte[] bytes, Func<string, Texture2D?> resolveTexture)
    {
        var j = MaterialSerializer.Json(bytes);
        var a = new SpriteAtlas { Name = (string?)j["name"] ?? "", TextureName = (string?)j["texture"] ?? "" };
        // An empty name means no texture, so the callback is not asked.
        if (a.TextureName.Length > 0) a.Texture = resolveTexture(a.TextureName);
        if (j["sprites"] is JsonArray sprites)
            foreach (var n in sprites)
            {
                if (n is not JsonObject s) throw new InvalidDataException("a sprite is not a JSON object");
                // Missing coordinates become 0, while a missing pivot defaults to the sprite's
                // centre.
                a.Sprites.Add(new SpriteRect
                {
                    Name = (string?)s["name"] ?? "",
                    X = (int?)s["x"] ?? 0, Y = (int?)s["y"] ?? 0, Width = (int?)s["w"] ?? 0, Height = (int?)s["h"] ?? 0,
                    Border = s["border"] is JsonNode b ? TemplateValues.ToVector4(b) : Vector4.Zero,
                    Pivot = s["pivot"] is JsonNode p ? TemplateValues.ToVector2(p) : new Vector2(0.5f, 0.5f),
                });
            }
        return a;
    }
}
