// A skinned mesh as stored: the mesh plus the names of its bones in bind-pose order and its root
// bone.
namespace Engine;

/// <summary>A skinned mesh as stored: the mesh plus the names of its bones in bind-pose order and its root bone.</summary>
[TemplateAsset]
public sealed class SkinnedMeshData
{
    public Mesh Mesh { get; }
    public string[] BoneNames { get; }
    public string RootBone { get; }
    public SkinnedMeshData(Mesh mesh, string[] boneNames, string rootBone) { Mesh = mesh; BoneNames = boneNames; RootBone = rootBone; }
}
