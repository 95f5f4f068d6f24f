// Flips a two-sided card with a rotation tween on each side: playing the front resets both
// sides (the back waits turned by posEuler) and turns the front; playing the back turns the back.
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CTweenFlipCards : Behaviour
{
    public TweenRotation? mPositiveTween;
    public TweenRotation? mReverseTween;
    public float duration = 1f;
    public GameObject? positive;
    public GameObject? reverse;
    public Vector3 posEuler = new(0f, 90f, 0f);

    protected override void Start()
    {
        mPositiveTween = TweenOf(positive);
        mReverseTween = TweenOf(reverse);
    }

    static TweenRotation? TweenOf(GameObject? side)
    {
        if (side is null || !side) return null;
        var tween = side.GetComponent<TweenRotation>() ?? side.AddComponent<TweenRotation>();
        tween.Enabled = false;
        return tween;
    }

    public void OnPlayPositive()
    {
        if (positive is not null && positive) positive.Transform.LocalRotation = Quaternion.Identity;
        if (reverse is not null && reverse) reverse.Transform.LocalRotation = MathUtil.Euler(posEuler);
        Play(mPositiveTween);
        if (mReverseTween is not null) mReverseTween.Enabled = false;
    }

    public void OnPlayReverse()
    {
        Play(mReverseTween);
        if (mPositiveTween is not null) mPositiveTween.Enabled = false;
    }

    static void Play(TweenRotation? tween)
    {
        if (tween is null) return;
        tween.Enabled = true;
        tween.ResetToBeginning();
        tween.PlayForward();
    }
}
