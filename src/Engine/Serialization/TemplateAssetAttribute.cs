// Marks a class as an asset kind that templates reference by name ({"asset": …, "type": …}).
namespace Engine;

[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TemplateAssetAttribute(params string[] typeNames) : Attribute
{
    /// <summary>The "type" texts that name this kind (the class name when neither these nor
    /// <see cref="WrittenAs"/> are given).</summary>
    public string[] TypeNames { get; } = typeNames;

    /// <summary>The "type" text written for a reference to this kind (the first name when null).</summary>
    public string? WrittenAs { get; init; }
}
