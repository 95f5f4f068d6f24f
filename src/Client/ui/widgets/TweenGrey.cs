// Tweens the scene grey-out's threshold (its volume) of the grey effect on its object. The effect is found on first need through
// the services object; without one the tween logs it, switches itself off, reads 0 and drops
// writes. Begin with a target above 0 switches the effect on; nothing is sampled at once.
using Engine;
using Toolkit;
using Client.Core.Services;

namespace Client.UI;

[ComponentType]
public class TweenGrey : UITweener<float>
{
    public const string MissingSource = "TweenGrey needs an CSceneGrey to work with";

    public IGreyAmount? mSource;
    bool m_missing;

    public TweenGrey() : base(1f)
    {
        from = 1f;
        to = 1f;
    }

    /// <summary>The grey component driven, or null.</summary>
    public Component? audioSource => Source()?.Component;

    IGreyAmount? Source()
    {
        if (mSource != null || m_missing) return mSource;
        mSource = ClientServices.Current.GreyEffects.SceneGrey(GameObject);
        if (mSource == null)
        {
            m_missing = true;
            Debug.LogError(MissingSource + " (" + GameObject.Name + ")");
            Enabled = false;
        }
        return mSource;
    }

    public override float value
    {
        get => Source()?.Amount ?? 0f;
        set
        {
            if (Source() is { } s) s.Amount = value;
        }
    }

    protected override float Lerp(float a, float b, float factor) => a * (1f - factor) + b * factor;

    public static TweenGrey Begin(GameObject go, float duration, float target)
    {
        var comp = Begin<TweenGrey>(go, duration);
        comp.from = comp.value;
        comp.to = target;
        if (target > 0f && comp.Source() is { } s) s.Enabled = true;
        return comp;
    }
}
