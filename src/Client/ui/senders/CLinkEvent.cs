// A click on a label's link sends the link target as the standard event's key.
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CLinkEvent : Behaviour
{
    public UILabel? lbl;
    public string textLinkEvent = "TEXT_LINK_EVENT";
    /// <summary>Not used.</summary>
    public object? m_UIManager;

    protected override void OnEnable() => lbl ??= GetComponent<UILabel>();

    void OnClick()
    {
        if (string.IsNullOrEmpty(textLinkEvent) || lbl == null || !lbl) return;
        var url = lbl.GetUrlAtPosition(UICamera.LastWorldPosition);
        if (!string.IsNullOrEmpty(url)) UISend.Standard(this, textLinkEvent, url);
    }
}
