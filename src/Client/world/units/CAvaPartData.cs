// The asset of one body part as the part bundles store it ("part_<folder>_<asset>"): the bone
// names of its skin in mesh bone-index order, the skinned mesh, the material (whose name carries
// the part kind) and the shader spec ("source|shader") the material is bound to.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using Engine;

namespace Client.World;

[Serializable]
public sealed class CAvaPartData
{
    public string[]? content;
    public Mesh? mesh;
    public Material? material;
    public string? shader;
}
