// One skinned part for MeshCombiner.CombineSkinned{TBone}: its mesh and its bones in bind-pose
// order.
namespace Engine;

/// <summary>One skinned part for <see cref="MeshCombiner.CombineSkinned{TBone}"/>: its mesh and its bones in bind-pose order.</summary>
public sealed class SkinnedPart<TBone>
{
    public Mesh Mesh { get; }
    public IReadOnlyList<TBone> Bones { get; }
    public SkinnedPart(Mesh mesh, IReadOnlyList<TBone> bones) { Mesh = mesh; Bones = bones; }
}
