// What the scene and camera effects ask of asset delivery besides loading by name: whether
// interface textures are kept in the cache, and the post-processing profiles.
using Engine;

namespace Client.Core.Services;

public interface ICameraEffectAssets
{
    /// <summary>True when loaded interface textures are kept in the cache (by device memory).</summary>
    bool IsCacheUITexture();

    /// <summary>The profile of that name, else the default profile; null when neither loads.</summary>
    PostProcessingProfile? LoadPostProcessingProfile(string profileName);
}
