// Counts its label up to `number` in eased steps, one step every `interval` seconds: each step
// takes the share `factor` of the remaining way (rounded up), and a gap of errorRange or less
// (or a goal below the shown number) shows the goal at once. One interval after the goal was
// shown it switches itself off and sends its interface event.
using System.Globalization;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class TweenLabelNumer : Behaviour
{
    public string targetKey = "";
    public string eventID = "";
    public float lastNumber;
    public float interval = 1f;
    public float mTime;
    public float number;
    public float factor = 0.1f;
    public float errorRange = 1f;
    public UILabel? label;

    protected override void Start()
    {
        Enabled = false;
        label = GameObject.GetComponent<UILabel>();
    }

    public void Play() => Enabled = true;

    public void Reset()
    {
        lastNumber = 0f;
        mTime = 0f;
        Enabled = false;
    }

    public void sendEvent()
    {
        if (!string.IsNullOrEmpty(eventID)) CMonUIManager.getInstance().sendEvent(eventID, GameObject, targetKey, GameObject.Name);
    }

    protected override void Update()
    {
        mTime += Time.DeltaTime;
        if (mTime < interval) return;
        mTime = 0f;
        if (lastNumber == number)
        {
            Enabled = false;
            sendEvent();
        }
        else if (number - lastNumber > errorRange) lastNumber = MathF.Ceiling(number * factor + lastNumber * (1f - factor));
        else lastNumber = number;
        if (label is not null && label) label.text = lastNumber.ToString(CultureInfo.CurrentCulture);
    }
}
