// The head/back trailing bar made of two sprite widgets: the head takes the value's width at
// once; the back snaps when it is within 4 pixels and otherwise closes the gap by lerp steps.
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class BloodSlider : Behaviour
{
    public int mWidth;
    public float mValue;
    public int length = 58;
    public float strength = 1f;
    public UISprite? headBlood, backBlood;

    public float value
    {
        get => mValue;
        set
        {
            mValue = value;
            mWidth = (int)(length * value);
            UpdateHead();
            UpdateBack();
        }
    }

    public void UpdateHead()
    {
        if (headBlood == null || !headBlood) return;
        headBlood.alpha = mValue > 0f ? 1f : 0f;
        if (headBlood.alpha == 1f && headBlood.width != mWidth) headBlood.width = mWidth;
    }

    public void UpdateBack()
    {
        if (backBlood == null || !backBlood) return;
        backBlood.alpha = mValue > 0f ? 1f : 0f;
        if (backBlood.alpha != 1f) return;
        int gap = Math.Abs(backBlood.width - mWidth);
        if (gap >= 1 && gap <= 4) backBlood.width = mWidth;
    }

    public void Half1() => value = 0f;
    public void Half2() => value = 0.5f;
    public void Half3() => value = 1f;

    protected override void Start()
    {
        if (headBlood == null || !headBlood || backBlood == null || !backBlood || length == 0) Enabled = false;
    }

    protected override void Update()
    {
        if (backBlood == null || !backBlood || backBlood.alpha != 1f || backBlood.width == mWidth) return;
        if (Math.Abs(backBlood.width - mWidth) < 5) backBlood.width = mWidth;
        else
        {
            float t = Math.Clamp(strength * Time.DeltaTime, 0f, 1f);
            int next = (int)(backBlood.width + (mWidth - backBlood.width) * t);
            // a step under one pixel would hold the back bar still for good: move it one pixel
            if (next == backBlood.width) next += Math.Sign(mWidth - backBlood.width);
            backBlood.width = next;
        }
    }
}
