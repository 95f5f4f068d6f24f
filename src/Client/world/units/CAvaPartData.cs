// The asset of one body part as the part bundles store it ("part_<folder>_<asset>"): the bone
// names of its skin in mesh bone-index order, the skinned mesh, the material (whose name carries
// the part kind) and the shader spec ("source|shader") the material is bound to.
using Engine;

namespace Client.World;

[ComponentType]
public sealed class CAvaPartData : DataAsset
{
    public string[]? content;
    public Mesh? mesh;
    public Material? material;
    public string? shader;
}
