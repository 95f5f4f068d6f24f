// The JSON document model of object trees (object templates and scenes). A document holds root
// objects; each object has a name, tag, layer, active flag, local position, rotation (Euler
// degrees) and scale, its components and its children. A component has a type name (the C# class
// name) and serialised fields kept as JSON values:
//   numbers, bools, texts as themselves; vectors as [x, y(, z(, w))]; colours as [r, g, b, a];
//   curves as {"keys": [[time, value, inTangent, outTangent], ...]}; lists as arrays;
//   asset references as {"asset": "name", "type": "Texture2D"};
//   object references inside the tree as {"ref": "path"} or {"ref": "#id"} (an object's "id"),
//   component references as the same plus "component": "TypeName".
// Paths are relative to the document's first root: "" is the root, "a/b" a grandchild.
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

public sealed class TemplateDocument
{
    public string Name { get; set; } = "";
    public List<TemplateObject> Roots { get; } = [];

    public TemplateDocument() { }
    public TemplateDocument(string name, params TemplateObject[] roots) { Name = name; Roots.AddRange(roots); }

    /// <summary>The first root (an object template has exactly one).</summary>
    public TemplateObject? Root => Roots.Count > 0 ? Roots[0] : null;

    public string ToJson(bool indented = false)
    {
        var root = new JsonObject { ["name"] = Name };
        var arr = new JsonArray();
        foreach (var o in Roots) arr.Add(WriteObject(o));
        root["objects"] = arr;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = indented });
    }

    /// <summary>Parses a document; null with a logged error when the text is not one.</summary>
    public static TemplateDocument? Parse(string json, string sourceName = "")
    {
        try
        {
            var node = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("the document is not a JSON object");
            var doc = new TemplateDocument { Name = (string?)node["name"] ?? sourceName };
            if (node["objects"] is JsonArray arr)
                foreach (var o in arr) doc.Roots.Add(ReadObject(o as JsonObject ?? throw new FormatException("an object entry is not a JSON object")));
            return doc;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Also a duplicate key (ArgumentException) or a hostile value of any other kind.
            Debug.LogError($"Template '{sourceName}': {e.Message}");
            return null;
        }
    }

    static JsonObject WriteObject(TemplateObject o)
    {
        var j = new JsonObject { ["name"] = o.Name };
        if (o.Id != null) j["id"] = o.Id;
        if (o.Tag != "Untagged") j["tag"] = o.Tag;
        if (o.Layer != 0) j["layer"] = o.Layer;
        if (!o.Active) j["active"] = false;
        if (o.LocalPosition != Vector3.Zero) j["position"] = TemplateValues.FromVector3(o.LocalPosition);
        if (o.LocalEulerAngles != Vector3.Zero) j["rotation"] = TemplateValues.FromVector3(o.LocalEulerAngles);
        if (o.LocalScale != Vector3.One) j["scale"] = TemplateValues.FromVector3(o.LocalScale);
        if (o.Components.Count > 0)
        {
            var comps = new JsonArray();
            foreach (var c in o.Components)
            {
                var jc = new JsonObject { ["type"] = c.Type };
                if (c.Id != null) jc["id"] = c.Id;
                if (!c.Enabled) jc["enabled"] = false;
                var fields = new JsonObject();
                foreach (var kv in c.Fields) fields[kv.Key] = kv.Value?.DeepClone();
                jc["fields"] = fields;
                comps.Add(jc);
            }
            j["components"] = comps;
        }
        if (o.Children.Count > 0)
        {
            var children = new JsonArray();
            foreach (var c in o.Children) children.Add(WriteObject(c));
            j["children"] = children;
        }
        return j;
    }

    static TemplateObject ReadObject(JsonObject j)
    {
        var o = new TemplateObject
        {
            Name = (string?)j["name"] ?? "GameObject",
            Id = (string?)j["id"],
            Tag = (string?)j["tag"] ?? "Untagged",
            Layer = (int?)j["layer"] ?? 0,
            Active = (bool?)j["active"] ?? true,
        };
        if (o.Layer is < 0 or > 31) throw new FormatException($"object '{o.Name}': layer {o.Layer} outside 0..31");
        if (j["position"] is JsonNode p) o.LocalPosition = TemplateValues.ToVector3(p);
        if (j["rotation"] is JsonNode r) o.LocalEulerAngles = TemplateValues.ToVector3(r);
        if (j["scale"] is JsonNode s) o.LocalScale = TemplateValues.ToVector3(s);
        if (j["components"] is JsonArray comps)
            foreach (var cn in comps)
            {
                if (cn is not JsonObject jc) throw new FormatException($"object '{o.Name}': a component entry is not a JSON object");
                var c = new TemplateComponent((string?)jc["type"] ?? throw new FormatException($"object '{o.Name}': a component has no type"))
                {
                    Id = (string?)jc["id"],
                    Enabled = (bool?)jc["enabled"] ?? true,
                };
                if (jc["fields"] is JsonObject fields)
                    foreach (var kv in fields) c.Fields[kv.Key] = kv.Value?.DeepClone();
                o.Components.Add(c);
            }
        if (j["children"] is JsonArray children)
            foreach (var cn in children) o.Children.Add(ReadObject(cn as JsonObject ?? throw new FormatException($"object '{o.Name}': a child entry is not a JSON object")));
        return o;
    }
}
