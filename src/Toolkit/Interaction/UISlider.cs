// A progress bar the user moves: pressing on its background or foreground (they need to take
// hits) sets the value under the pointer, dragging follows it, arrow keys step it.
using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// Turns presses, drags and arrow keys into writes to the inherited value. Start hooks the
/// background and foreground widgets, so their events reach the same two handlers as the slider's
/// own OnPress and OnDrag, which convert the current touch position with ScreenToValue.
/// </summary>
public class UISlider : UIProgressBar
{
    protected override void Start()
    {
        base.Start();
        Hook(mBG);
        Hook(mFG);
    }

    void Hook(UIWidget? w)
    {
        // A widget on the slider's own object is skipped, because OnPress and OnDrag already serve
        // that object and a hook would handle one press twice.
        if (w is null || !w || ReferenceEquals(w.GameObject, GameObject)) return;
        var l = UIEventListener.Get(w.GameObject);
        l.onPress += (_, pressed) => OnPressBackground(pressed);
        l.onDrag += (_, _) => OnDragBackground();
    }

    protected virtual void OnPress(bool pressed) => OnPressBackground(pressed);
    protected virtual void OnDrag(Vector2 delta) => OnDragBackground();

    protected void OnPressBackground(bool isPressed)
    {
        if (UICamera.currentScheme == UICamera.ControlScheme.Controller) return;
        var t = UICamera.CurrentTouch;
        if (isPressed && t is not null) value = ScreenToValue(t.pos);
        if (!isPressed) onDragFinished?.Invoke();
    }

    protected void OnDragBackground()
    {
        if (UICamera.currentScheme == UICamera.ControlScheme.Controller) return;
        var t = UICamera.CurrentTouch;
        if (t is not null) value = ScreenToValue(t.pos);
    }

    protected virtual void OnKey(KeyCode key)
    {
        if (!IsActiveAndEnabled) return;
        // The steps include both ends, so numberOfSteps 5 puts them 1 / 4 = 0.25 apart; with 0 or
        // 1 a key moves the value by 0.125.
        float step = numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.125f;
        bool h = isHorizontal;
        if (h && key == KeyCode.LeftArrow || !h && key == KeyCode.DownArrow) value = mValue + (isInverted ? step : -step);
        else if (h && key == KeyCode.RightArrow || !h && key == KeyCode.UpArrow) value = mValue + (isInverted ? -step : step);
    }
}
