// Tweens the scene grey-out's threshold (its volume) of the grey effect on its object.
using Engine;
using Client.Core.Services;

namespace Client.UI;

[ComponentType]
public class TweenGrey : GreyTween
{
    public const string MissingSource = "TweenGrey needs an CSceneGrey to work with";

    protected override string Missing => MissingSource;

    protected override IGreyAmount? Find(IGreyEffects effects, GameObject go) => effects.SceneGrey(go);

    public static TweenGrey Begin(GameObject go, float duration, float target) => BeginGrey<TweenGrey>(go, duration, target);
}
