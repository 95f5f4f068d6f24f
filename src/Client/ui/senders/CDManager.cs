// A skill's cool-down display: the slider shows the part of the cool-down left (or done, when
// flipped) and the label the whole seconds left, plus one; when the end passes the finish event
// goes out once per SetSkill or SetEndTime. Times are wall-clock milliseconds since 1970; the
// time left is worked out in 64 bits, so an end far ahead (beyond 24.8 days) stays right.
using System.Globalization;
using Client.Core.Utilities;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CDManager : Behaviour
{
    public UISlider? sdrPro;
    public UILabel? lblNum;
    public int skillID;
    /// <summary>The cool-down in milliseconds.</summary>
    public int cdTime;
    /// <summary>End of the cool-down, milliseconds since 1970-01-01 UTC.</summary>
    public long endTime;
    public string targetKey = "";
    public string finishEvent = "";
    public bool isSend;
    public bool isFlip;
    /// <summary>Milliseconds left (the 32-bit view of the 64-bit time left).</summary>
    public int leftTime;
    public long lastNum = -1;

    protected override void OnEnable()
    {
        sdrPro ??= GetComponent<UISlider>();
        if (lblNum == null || !lblNum)
        {
            foreach (var label in GetComponentsInChildren<UILabel>(true))
                if (label.GameObject != GameObject) { lblNum = label; break; }
        }
    }

    public void SetSkill(int pSkillId, int pCdTime)
    {
        isSend = false;
        skillID = pSkillId;
        cdTime = pCdTime;
    }

    public void SetEndTime(long pEndTime)
    {
        isSend = false;
        endTime = pEndTime;
    }

    public void sendEvent() => UISend.Standard(this, finishEvent, targetKey);

    protected override void Update()
    {
        long now = Util.getMs();
        if (skillID != 0 && endTime > 0 && now < endTime)
        {
            long left = endTime - now;
            leftTime = (int)Math.Min(left, int.MaxValue);
            float fraction = cdTime != 0 ? (float)((double)left / cdTime) : 0f;
            SetSlider(isFlip ? 1f - fraction : fraction);
            long n = left / 1000 + 1;
            if (n != lastNum && lblNum != null && lblNum) lblNum.text = n.ToString(CultureInfo.InvariantCulture);
            lastNum = n;
            return;
        }
        SetSlider(isFlip ? 1f : 0f);
        if (lblNum != null && lblNum) lblNum.text = "";
        lastNum = -1;
        if (endTime > 0 && now >= endTime && !isSend)
        {
            isSend = true;
            sendEvent();
        }
    }

    void SetSlider(float v)
    {
        if (sdrPro != null && sdrPro) sdrPro.value = v;
    }
}
