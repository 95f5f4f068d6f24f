// One live particle of a particle system.
using System.Numerics;

namespace Engine;

/// <summary>
/// Plain state that ParticleSystem steps in place and replaces wholesale on emission.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    public Color StartColor;
    public float Rotation;
    internal uint Seed;
    internal float Age;

    /// <summary>
    /// Lifetime 5 with 2 remaining gives 0.6; a zero lifetime counts as fully aged.
    /// </summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? 1f - RemainingLifetime / StartLifetime : 1f;
}
