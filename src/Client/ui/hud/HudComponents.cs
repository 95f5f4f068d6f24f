// The head-up components that view templates and effect assets may name.
using Engine;

namespace Client.UI;

/// <summary>
/// Puts the head-up component types and the engine's TextMesh into the default component type
/// registry.
/// </summary>
public static class HudComponents
{
    public static void Register()
    {
        // The list is kept by hand: a new head-up component has to be added here to be registered
        // by this method.
        foreach (var t in new[] { typeof(CFollowBlood), typeof(AvatarInfoUI), typeof(CHeadRect), typeof(CMeshRenderAnimation), typeof(CMeshRenderSlider),
                     typeof(CMeshRenderSliderProcess), typeof(BloodSlider), typeof(MeshText), typeof(CTextMeshSetValue), typeof(CFollowAvatar),
                     typeof(CFollowTarget), typeof(CLookCamera), typeof(CLookWorldForward) })
            ComponentTypeRegistry.Default.Register(t);
        ComponentTypeRegistry.Default.Register<TextMesh>();
    }
}
