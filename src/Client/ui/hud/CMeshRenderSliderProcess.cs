// A pair of mesh bars in which the back bar trails the value: a fall shows at once on the head bar
// and is caught up by the back bar gradually; a rise shows at once on both.
using Engine;

namespace Client.UI;

[ComponentType]
public class CMeshRenderSliderProcess : Behaviour
{
    public float mValue;
    public float strength = 1f;
    public CMeshRenderSlider? headBlood, backBlood;

    public float value
    {
        get => mValue;
        set
        {
            mValue = value;
            UpdateHead();
            UpdateBack();
        }
    }

    public void UpdateHead()
    {
        if (headBlood != null && headBlood && headBlood.value != mValue) headBlood.value = mValue;
    }

    public void UpdateBack()
    {
        if (backBlood == null || !backBlood) return;
        if (mValue <= 0f) backBlood.value = 0f;
        else if (mValue > backBlood.value) backBlood.value = mValue;
    }

    public void Half1() => value = 0f;
    public void Half2() => value = 0.5f;
    public void Half3() => value = 1f;

    protected override void Start()
    {
        if (headBlood == null || !headBlood || backBlood == null || !backBlood) Enabled = false;
    }

    protected override void Update()
    {
        if (backBlood == null || !backBlood) return;
        if (backBlood.value != mValue)
            backBlood.value = backBlood.value + (mValue - backBlood.value) * Math.Clamp(strength * Time.DeltaTime, 0f, 1f);
    }
}
