// Bundle entries of the shader and post-processing-profile kinds, as small JSON documents:
// a shader names its program, blending, queue, faces, passes and properties; a profile lists
// its settings.
using System.Text;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Turns shaders and post-processing profiles into UTF-8 JSON bytes and back, with one write and
/// read pair for each. The name is not stored in the JSON, so the caller passes it to the reader.
/// Absent optional keys fall back to defaults, while a root that is not an object, or a shader
/// without a program, throws InvalidDataException.
/// </summary>
public static class ShaderSerializer
{
    public static byte[] Write(Shader s)
    {
        var props = new JsonArray();
        foreach (var p in s.Properties) props.Add(p);
        var doc = new JsonObject
        {
            ["program"] = s.Program.ToString(), ["blend"] = s.Blend.ToString(), ["queue"] = s.RenderQueue,
            ["twoSided"] = s.TwoSided, ["passes"] = s.PassCount, ["properties"] = props,
        };
        return Encoding.UTF8.GetBytes(doc.ToJsonString());
    }

    public static Shader Read(string name, byte[] data)
    {
        var doc = JsonNode.Parse(data) as JsonObject ?? throw new InvalidDataException("a shader entry must be a JSON object");
        // Program and blend are stored as enum member names, so renaming a member makes Enum.Parse
        // throw on entries already written.
        var program = Enum.Parse<ShaderProgram>((string?)doc["program"] ?? throw new InvalidDataException("a shader entry names no program"));
        var blend = doc["blend"] is { } b ? Enum.Parse<BlendMode>((string)b!) : BlendMode.Opaque;
        int queue = (int?)doc["queue"] ?? -1;
        bool twoSided = (bool?)doc["twoSided"] ?? false;
        // A missing count becomes 1 and others are forced into 1..16: 0 reads as 1, 40 as 16.
        int passes = Math.Clamp((int?)doc["passes"] ?? 1, 1, 16);
        // Null and empty names are dropped, so the array can be shorter than the stored one.
        var props = doc["properties"] is JsonArray a ? a.Select(n => (string?)n ?? "").Where(n => n.Length > 0).ToArray() : [];
        return Shader.Create(name, program, blend, queue, twoSided, passes, props);
    }

    public static byte[] WriteProfile(PostProcessingProfile p)
    {
        var settings = new JsonObject();
        foreach (var (k, v) in p.Settings) settings[k] = v;
        return Encoding.UTF8.GetBytes(new JsonObject { ["settings"] = settings }.ToJsonString());
    }

    public static PostProcessingProfile ReadProfile(string name, byte[] data)
    {
        var doc = JsonNode.Parse(data) as JsonObject ?? throw new InvalidDataException("a profile entry must be a JSON object");
        var p = new PostProcessingProfile(name);
        // Without a settings object the profile stays as constructed; a null value reads as 0.
        if (doc["settings"] is JsonObject settings)
            foreach (var (k, v) in settings) p.Settings[k] = (float?)v ?? 0f;
        return p;
    }
}
