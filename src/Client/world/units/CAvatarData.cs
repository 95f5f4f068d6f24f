// A unit creation request, filled by the scripts and handed to the registry's CreateMyself or
// CreateAvatar; referenced until its load finishes, then passed back with the finished unit.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;

namespace Client.World;

public class CAvatarData
{
    public uint uid;
    public bool isMyself;
    /// <summary>Kept for the scripts; the layer does not read it.</summary>
    public string? assetName;
    /// <summary>The model template's asset name; the default-asset check may replace it in place.</summary>
    public string? assetPath;
    public int avaType;
    /// <summary>Loaded for the interface only: nothing is registered, placed or reported.</summary>
    public bool isUI;
    /// <summary>Creation position in world units; y comes from the floor.</summary>
    public float posX;
    public float posZ;
    public bool isInitCapsule = true;
}
