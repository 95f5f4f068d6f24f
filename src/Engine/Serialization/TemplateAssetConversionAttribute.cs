// Marks a static method of one parameter as a conversion that lets an asset of the parameter's
// type stand for a member of the return type (height-field bytes for a height field).
namespace Engine;

[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class TemplateAssetConversionAttribute : Attribute
{
}
