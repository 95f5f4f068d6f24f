// Marks a non-public field as copied by Instantiate (public fields are copied anyway).
using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>Marks a non-public field as copied by Instantiate (public fields are copied anyway).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
