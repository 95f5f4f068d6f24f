// A burst: `count` particles at `time` seconds into each cycle.
namespace Engine;

/// <summary>A burst: `count` particles at `time` seconds into each cycle.</summary>
[Serializable]
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public ParticleBurst(float time, int count) { Time = time; Count = count; }
}
