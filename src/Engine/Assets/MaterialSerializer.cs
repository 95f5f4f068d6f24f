// Materials as JSON; texture properties name texture assets, resolved by the loader.
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>Materials as JSON; texture properties name texture assets, resolved by the loader.</summary>
public static class MaterialSerializer
{
    /// <summary>
    /// Groups the properties by kind into four JSON objects, written even when empty. Textures are
    /// stored as names only, never as pixels.
    /// </summary>
    public static byte[] Write(Material m, Func<Texture2D, string>? textureName = null)
    {
        var j = new JsonObject { ["name"] = m.Name, ["shader"] = m.ShaderName };
        // Written only when set explicitly, so that Read leaves the queue of other materials
        // untouched.
        if (m.HasExplicitRenderQueue) j["renderQueue"] = m.RenderQueue;
        var floats = new JsonObject();
        foreach (var n in m.FloatNames) floats[n] = m.GetFloat(n);
        var colors = new JsonObject();
        foreach (var n in m.ColorNames) colors[n] = TemplateValues.FromColor(m.GetColor(n));
        var vectors = new JsonObject();
        foreach (var n in m.VectorNames) vectors[n] = TemplateValues.FromVector4(m.GetVector(n));
        var textures = new JsonObject();
        var names = new List<string>(m.TextureNames);
        // A property can have an offset or scale but no texture; adding those names keeps the
        // transform. The Contains check stops a name from being handled twice.
        foreach (var n in m.TextureTransformNames) if (!names.Contains(n)) names.Add(n);
        foreach (var n in names)
        {
            var t = m.GetTexture(n);
            var e = new JsonObject();
            // The callback applies only to a Texture2D; other textures, and calls without a
            // callback, use the texture's Name.
            if (t != null) e["asset"] = t is Texture2D t2 && textureName != null ? textureName(t2) : t.Name;
            // Offset (0, 0) and scale (1, 1) are left out as defaults. A property with no texture
            // and scale (2, 2) yields an object holding just "scale".
            if (m.GetTextureOffset(n) != Vector2.Zero) e["offset"] = TemplateValues.FromVector2(m.GetTextureOffset(n));
            if (m.GetTextureScale(n) != Vector2.One) e["scale"] = TemplateValues.FromVector2(m.GetTextureScale(n));
            textures[n] = e;
        }
        j["floats"] = floats; j["colors"] = colors; j["vectors"] = vectors; j["textures"] = textures;
        return Encoding.UTF8.GetBytes(j.ToJsonString());
    }

    /// <summary>Reads a material; <paramref name="resolveTexture"/> turns a texture asset name into a texture (or null).</summary>
    public static Material Read(byte[] bytes, Func<string, Texture2D?> resolveTexture)
    {
        var j = Json(bytes);
        // A missing shader or name becomes an empty string rather than an error.
        var m = new Material((string?)j["shader"] ?? "") { Name = (string?)j["name"] ?? "" };
        if (j["renderQueue"] is JsonNode q) m.RenderQueue = (int)q;
        if (j["floats"] is JsonObject f) foreach (var kv in f) m.SetFloat(kv.Key, TemplateValues.ToFloat(kv.Value));
        if (j["colors"] is JsonObject c) foreach (var kv in c) m.SetColor(kv.Key, TemplateValues.ToColor(kv.Value!));
        if (j["vectors"] is JsonObject v) foreach (var kv in v) m.SetVector(kv.Key, TemplateValues.ToVector4(kv.Value!));
        if (j["textures"] is JsonObject t)
            foreach (var kv in t)
            {
                // Entries that are not objects are skipped, unlike malformed glyphs in a font,
                // which throw.
                if (kv.Value is not JsonObject e) continue;
                string? asset = (string?)e["asset"];
                // An entry without "asset" sets a null texture, and its offset and scale are still
                // applied below.
                m.SetTexture(kv.Key, asset == null ? null : resolveTexture(asset));
                if (e["offset"] is JsonNode o) m.SetTextureOffset(kv.Key, TemplateValues.ToVector2(o));
                if (e["scale"] is JsonNode s) m.SetTextureScale(kv.Key, TemplateValues.ToVector2(s));
            }
        return m;
    }

    /// <summary>
    /// Shared with FontSerializer. Syntax errors and valid JSON that is not an object, such as an
    /// array or null, both surface as InvalidDataException, so callers have one exception type to
    /// expect for them.
    /// </summary>
    internal static JsonObject Json(byte[] bytes)
    {
        try
        {
            return JsonNode.Parse(bytes) as JsonObject ?? throw new InvalidDataException("JSON data is not an object");
        }
        catch (JsonException e) { throw new InvalidDataException(e.Message); }
    }
}
