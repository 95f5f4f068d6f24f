// A value picked between Min and Max for each particle (a constant when they are equal).
namespace Engine;

/// <summary>A value picked between Min and Max for each particle (a constant when they are equal).</summary>
[Serializable]
public struct MinMax
{
    public float Min, Max;
    public MinMax(float value) { Min = value; Max = value; }
    public MinMax(float min, float max) { Min = min; Max = max; }
    public static implicit operator MinMax(float value) => new(value);
    public readonly float Evaluate(float t01) => Min + (Max - Min) * t01;
    public readonly float Constant => Max;
}
