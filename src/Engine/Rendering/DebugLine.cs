// One debug line in world space.
using System.Numerics;

namespace Engine;

/// <summary>One debug line in world space.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);
