// A click on a label's link sends "target,x,y,z" with the point where the first touch began;
// the numbers in the general format with up to seven significant digits, invariant culture.
using System.Globalization;
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CSendLinkAndPosEvent : Behaviour
{
    public string textLinkEvent = "TEXT_LINK_POS_EVENT";
    public bool triggerByThis = true;
    public UILabel? mLabel;
    public Vector3 mClickPos;

    protected override void OnEnable() => mLabel ??= GetComponent<UILabel>();

    protected override void Update()
    {
        if (triggerByThis && InputMotion.DeviceInputDown(0)) mClickPos = InputMotion.DeviceInputPosition(0);
    }

    void OnClick()
    {
        if (string.IsNullOrEmpty(textLinkEvent) || mLabel == null || !mLabel) return;
        var url = mLabel.GetUrlAtPosition(UICamera.LastWorldPosition);
        if (string.IsNullOrEmpty(url)) return;
        var inv = CultureInfo.InvariantCulture;
        var key = url + "," + mClickPos.X.ToString("G7", inv) + "," + mClickPos.Y.ToString("G7", inv) + "," + mClickPos.Z.ToString("G7", inv);
        UISend.Standard(this, textLinkEvent, key);
    }
}
