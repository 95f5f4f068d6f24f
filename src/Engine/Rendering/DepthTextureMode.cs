// What a camera renders besides its image.
namespace Engine;

[Flags]
public enum DepthTextureMode
{
    None = 0,
    /// <summary>The depth of its opaque objects, as the global "_CameraDepthTexture" while the
    /// camera renders (its image effects read it).</summary>
    Depth = 1,
}
