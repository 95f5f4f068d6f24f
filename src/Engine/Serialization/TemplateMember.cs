// One serialised member of a component type.
using System.Reflection;

namespace Engine;

/// <summary>One serialised member of a component type.</summary>
public sealed class TemplateMember
{
    readonly FieldInfo? _field;
    readonly PropertyInfo? _property;

    internal TemplateMember(FieldInfo field) { _field = field; Name = field.Name; Type = field.FieldType; }
    internal TemplateMember(PropertyInfo property) { _property = property; Name = property.Name; Type = property.PropertyType; }

    /// <summary>The member's C# name.</summary>
    public string Name { get; }
    public Type Type { get; }
    public bool IsProperty => _property != null;

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}
