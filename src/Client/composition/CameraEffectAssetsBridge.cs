// Where the scene and camera effects meet asset delivery: the cache policy for interface
// textures and the post-processing profiles of the loader facade.
using Client.Assets;
using Client.Core.Services;
using Engine;

namespace Client.Composition;

public sealed class CameraEffectAssetsBridge : ICameraEffectAssets
{
    public bool IsCacheUITexture() => CLoaderCache.GetInstance().IsCacheUITexture();

    public PostProcessingProfile? LoadPostProcessingProfile(string profileName) =>
        CLoaderManager.GetInstance().LoadPostProcessingProfile(profileName) as PostProcessingProfile;
}
