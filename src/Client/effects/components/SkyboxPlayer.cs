// While enabled the scene's sky is its material; when disabled the scene has no sky material.
using Engine;

namespace Client.Effects;

[ComponentType]
public class SkyboxPlayer : Behaviour
{
    public Material? matSkyBox;

    protected override void OnEnable() => RenderSettings.Skybox = matSkyBox;

    protected override void OnDisable() => RenderSettings.Skybox = null;
}
