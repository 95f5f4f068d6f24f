// Base of everything a material can sample: textures with pixels (Texture2D) and render targets
// (RenderTexture). Version changes whenever the device must upload the texture again.
namespace Engine;

public abstract class Texture : EngineObject
{
    public abstract int Width { get; }
    public abstract int Height { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Bumped when the contents or the size change.</summary>
    public int Version { get; protected set; }

    /// <summary>The device's handle for this texture (0 before the first upload).</summary>
    internal int DeviceHandle;
    /// <summary>The device that gave out DeviceHandle.</summary>
    internal object? DeviceOwner;
}
