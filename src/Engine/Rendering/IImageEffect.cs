// An image effect on a camera's object: receives the camera's image in `source` and must write
// `destination` (null is the camera's own target: the screen or its target texture). Several
// effects on one camera run in component order, each feeding the next.
namespace Engine;

/// <summary>An image effect on a camera's object: receives the camera's image in `source` and
/// must write `destination` (null is the camera's own target: the screen or its target texture).
/// Several effects on one camera run in component order, each feeding the next.</summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
