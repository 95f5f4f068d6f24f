// Grows a button's sprite while the pointer is over it and a little less while it is pressed,
// through a sprite-size tween, eased in and out over `duration` seconds.
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.UI;

/// <summary>
/// Turns hover, press and selection notifications into target sizes, which Tween passes to a
/// TweenScaleSprite on tweenTarget. Each target is a multiple of mScale, the rest scale that Begin
/// reads once, so repeated hovers don't add up.
/// </summary>
[ComponentType]
public class CButtonScaleSprite : Behaviour
{
    public Transform? tweenTarget;
    public Vector3 hover = new(1.1f, 1.1f, 1.1f);
    public Vector3 pressed = new(1.05f, 1.05f, 1.05f);
    public float duration = 0.2f;
    public Transform[] includeChilds = [];
    public Vector3 mScale;
    public bool mStarted;

    protected override void Start() => Begin();

    void Begin()
    {
        if (mStarted) return;
        mStarted = true;
        tweenTarget ??= Transform;
        mScale = tweenTarget.LocalScale;
    }

    protected override void OnEnable()
    {
        // Until Begin has run, mScale is still zero and would be a wrong target.
        if (mStarted) OnHover(UICamera.IsHighlighted(GameObject));
    }

    protected override void OnDisable()
    {
        if (!mStarted || tweenTarget is null) return;
        var tween = tweenTarget.GameObject.GetComponent<TweenScaleSprite>();
        if (tween is null) return;
        // Jumps to the rest size, so a button disabled in mid-tween doesn't stay part-grown.
        tween.value = new Vector2(mScale.X, mScale.Y);
        tween.Enabled = false;
    }

    protected virtual void OnHover(bool isOver)
    {
        if (!Enabled) return;
        Begin();
        Tween(isOver ? mScale * hover : mScale);
    }

    protected virtual void OnPress(bool isPressed)
    {
        if (!Enabled) return;
        Begin();
        // With a rest scale of 2, a press aims at 2.1; a release aims at 2.2 while still
        // highlighted, else at 2.
        Tween(isPressed ? mScale * pressed : UICamera.IsHighlighted(GameObject) ? mScale * hover : mScale);
    }

    protected virtual void OnSelect(bool isSelected)
    {
        if (!Enabled) return;
        // Losing the selection shrinks the sprite under any control scheme; gaining it grows the
        // sprite only under Controller.
        if (!isSelected || UICamera.currentScheme == UICamera.ControlScheme.Controller) OnHover(isSelected);
    }

    void Tween(Vector3 s)
    {
        var tween = TweenScaleSprite.Begin(tweenTarget!.GameObject, duration, new Vector2(s.X, s.Y));
        tween.method = UITweener.Method.EaseInOut;
        tween.includeChilds = includeChilds;
    }
}
