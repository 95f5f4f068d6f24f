// The camera effects' asset side of a client without asset delivery: nothing is cached and no
// profile is found.
using Engine;
using Client.Core.Logging;

namespace Client.Core.Services;

public sealed class CameraEffectAssetsStandIn : ICameraEffectAssets
{
    public bool IsCacheUITexture() => false;

    public PostProcessingProfile? LoadPostProcessingProfile(string profileName)
    {
        DB.LogWarning("no asset loader: the profile " + profileName + " is not loaded");
        return null;
    }
}
