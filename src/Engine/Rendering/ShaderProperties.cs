// Shader property names as content may write them. Materials are addressed by a property's own
// name ("_Color"); older content names some by the label an editor shows for them ("Main Color").
// Resolve gives the property's own name for either, or null for a label the table does not know.
namespace Engine;

public static class ShaderProperties
{
    static readonly Dictionary<string, string> s_byLabel = new(StringComparer.Ordinal)
    {
        ["Main Color"] = "_Color",
        ["Color"] = "_Color",
        ["Tint Color"] = "_TintColor",
        ["Main Texture"] = "_MainTex",
        ["Base (RGB)"] = "_MainTex",
        ["Base (RGB) Trans (A)"] = "_MainTex",
        ["Particle Texture"] = "_MainTex",
        ["Final Power"] = "_FinalPower",
        ["Dissolve Map"] = "_DissolveMap",
        ["Dissolve Threshold"] = "_DissolveThreshold",
        ["Falloff"] = "_Falloff",
    };

    /// <summary>The property's own name: a name that starts with "_" as it stands, a known label
    /// mapped to its property, anything else null.</summary>
    public static string? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name[0] == '_') return name;
        return s_byLabel.GetValueOrDefault(name);
    }
}
