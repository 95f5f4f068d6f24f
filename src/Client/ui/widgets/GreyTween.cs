// The grey tweens' common part: the amount of a grey effect on the tween's object, found on first
// need through the services object; without one the tween logs it, switches itself off, reads 0
// and drops writes. Begin with a target above 0 switches the effect on; nothing is sampled at once.
using Engine;
using Toolkit;
using Client.Core.Services;

namespace Client.UI;

public abstract class GreyTween : UITweener<float>
{
    public IGreyAmount? mSource;
    bool m_missing;

    protected GreyTween() : base(1f)
    {
        from = 1f;
        to = 1f;
    }

    /// <summary>The line logged when the object has no such effect.</summary>
    protected abstract string Missing { get; }

    /// <summary>The effect on <paramref name="go"/>, or null.</summary>
    protected abstract IGreyAmount? Find(IGreyEffects effects, GameObject go);

    /// <summary>The grey component driven, or null.</summary>
    public Component? audioSource => Source()?.Component;

    protected IGreyAmount? Source()
    {
        if (mSource != null || m_missing) return mSource;
        mSource = Find(ClientServices.Current.GreyEffects, GameObject);
        if (mSource == null)
        {
            m_missing = true;
            Debug.LogError(Missing + " (" + GameObject.Name + ")");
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

    protected static T BeginGrey<T>(GameObject go, float duration, float target) where T : GreyTween
    {
        var comp = Begin<T>(go, duration);
        comp.from = comp.value;
        comp.to = target;
        if (target > 0f && comp.Source() is { } s) s.Enabled = true;
        return comp;
    }
}
