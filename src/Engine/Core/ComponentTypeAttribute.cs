// Marks a component class that ComponentTypeRegistry.RegisterAssembly registers by its class name.
namespace Engine;

[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ComponentTypeAttribute : Attribute
{
}
