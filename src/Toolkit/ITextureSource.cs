// Fetches the named texture of a texture widget (its m_textureName, by m_loadType) and hands it to
// the widget's mainTexture, now or later; implemented by the layer that owns the asset loader.
namespace Toolkit;

public interface ITextureSource
{
    void Load(UITexture texture);

    /// <summary>The shader a saved spec names, or null.</summary>
    Engine.Shader? Shader(string spec) => null;
}
