// The grey effects as the interface's grey tweens drive them: the scene grey-out's volume and
// the grey camera's amount on an object.
using Engine;
using Client.Core.Services;

namespace Client.Effects;

public sealed class GreyEffects : IGreyEffects
{
    public IGreyAmount? SceneGrey(GameObject go) =>
        go && go.GetComponent<CSceneGrey>() is { } grey ? new SceneGreyAmount(grey) : null;

    public IGreyAmount? CameraGrey(GameObject go) =>
        go && go.GetComponent<CCameraGrey>() is { } grey ? new CameraGreyAmount(grey) : null;
}
