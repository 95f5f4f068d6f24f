// Marks a component class that ComponentTypeRegistry.RegisterAssembly registers by its class name.
using System.Reflection;

namespace Engine;

[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ComponentTypeAttribute : Attribute
{
}
