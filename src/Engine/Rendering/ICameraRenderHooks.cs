// Called on components of a camera's object around its rendering.
namespace Engine;

/// <summary>Called on components of a camera's object around its rendering.</summary>
public interface ICameraRenderHooks
{
    /// <summary>Before the camera culls and draws.</summary>
    void OnPreRender();
    /// <summary>After the camera has drawn (before image effects).</summary>
    void OnPostRender();
}
