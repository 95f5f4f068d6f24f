// Declares components that AddComponent adds first when they are missing.
using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>Declares components that AddComponent adds first when they are missing.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequireComponentAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}
