// Up to four bone influences of one vertex: bone indices into the renderer's bone list and weights.
namespace Engine;

/// <summary>
/// Skinning influences for one vertex, stored as four fixed index and weight pairs so the struct
/// needs no array. The constructors fill one or two slots and leave the rest at bone 0 with weight
/// 0; nothing here normalises or sorts the weights.
/// </summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    public int BoneIndex0, BoneIndex1, BoneIndex2, BoneIndex3;
    public float Weight0, Weight1, Weight2, Weight3;

    public BoneWeight(int bone0, float weight0)
    {
        // Zeroes all eight fields first, so slots that are not given carry no weight.
        this = default;
        BoneIndex0 = bone0;
        Weight0 = weight0;
    }

    public BoneWeight(int bone0, float weight0, int bone1, float weight1)
    {
        this = default;
        BoneIndex0 = bone0; Weight0 = weight0;
        BoneIndex1 = bone1; Weight1 = weight1;
    }

    public readonly int GetIndex(int i) => i switch { 0 => BoneIndex0, 1 => BoneIndex1, 2 => BoneIndex2, 3 => BoneIndex3, _ => throw new ArgumentOutOfRangeException(nameof(i)) };
    public readonly float GetWeight(int i) => i switch { 0 => Weight0, 1 => Weight1, 2 => Weight2, 3 => Weight3, _ => throw new ArgumentOutOfRangeException(nameof(i)) };

    /// <summary>The same influences with every bone index moved up by <paramref name="offset"/>.</summary>
    public readonly BoneWeight Offset(int offset)
    {
        var w = this;
        // Unused slots move too: with an offset of 10, an empty slot goes from bone 0 to bone 10,
        // still at weight 0.
        w.BoneIndex0 += offset; w.BoneIndex1 += offset; w.BoneIndex2 += offset; w.BoneIndex3 += offset;
        return w;
    }

    public readonly bool Equals(BoneWeight o) =>
        BoneIndex0 == o.BoneIndex0 && BoneIndex1 == o.BoneIndex1 && BoneIndex2 == o.BoneIndex2 && BoneIndex3 == o.BoneIndex3 &&
        Weight0 == o.Weight0 && Weight1 == o.Weight1 && Weight2 == o.Weight2 && Weight3 == o.Weight3;
    public override readonly bool Equals(object? obj) => obj is BoneWeight w && Equals(w);
    /// <summary>
    /// Slots 2 and 3 are left out; equal values still hash alike, and Equals separates the
    /// collisions.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(BoneIndex0, BoneIndex1, Weight0, Weight1);
}
