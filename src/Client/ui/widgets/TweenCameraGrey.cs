// Tweens the camera grey-scale amount of the grey effect on its object.
using Engine;
using Client.Core.Services;

namespace Client.UI;

[ComponentType]
public class TweenCameraGrey : GreyTween
{
    public const string MissingSource = "TweenGrey needs an CCameraGrey to work with";

    protected override string Missing => MissingSource;

    protected override IGreyAmount? Find(IGreyEffects effects, GameObject go) => effects.CameraGrey(go);

    public static TweenCameraGrey Begin(GameObject go, float duration, float target) => BeginGrey<TweenCameraGrey>(go, duration, target);
}
