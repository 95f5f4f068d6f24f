// One object of a template: name, tag, layer, active state, transform, components, children.
using System.Numerics;

namespace Engine;

public sealed class TemplateObject
{
    public string Name { get; set; } = "GameObject";
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public bool Active { get; set; } = true;
    /// <summary>Optional local id, for "#id" references.</summary>
    public string? Id { get; set; }
    public Vector3 LocalPosition { get; set; }
    public Vector3 LocalEulerAngles { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;
    public List<TemplateComponent> Components { get; } = [];
    public List<TemplateObject> Children { get; } = [];

    public TemplateObject() { }
    public TemplateObject(string name) { Name = name; }

    public TemplateObject AddChild(TemplateObject child) { Children.Add(child); return this; }
    public TemplateObject AddComponent(TemplateComponent c) { Components.Add(c); return this; }

    /// <summary>Finds a descendant by "a/b/c" path ("" is this object).</summary>
    public TemplateObject? Find(string path)
    {
        if (path.Length == 0) return this;
        var o = this;
        foreach (var part in path.Split('/'))
        {
            TemplateObject? next = null;
            foreach (var c in o.Children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            o = next;
        }
        return o;
    }
}
