// One component of a template object: its type name, local id, enabled state and fields.
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

public sealed class TemplateComponent
{
    public string Type { get; set; } = "";
    /// <summary>Optional local id, for references to this component.</summary>
    public string? Id { get; set; }
    public bool Enabled { get; set; } = true;
    public Dictionary<string, JsonNode?> Fields { get; } = [];

    public TemplateComponent() { }
    public TemplateComponent(string type) { Type = type; }

    public TemplateComponent Set(string field, JsonNode? value) { Fields[field] = value; return this; }
}
