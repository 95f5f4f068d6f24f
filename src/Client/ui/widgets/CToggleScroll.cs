// A tab toggle bound to one page of a centring scroll view: centring the page switches the tab
// on (and sends its event), switching the tab on centres the page.
using Engine;
using Toolkit;
using Client.Core.Logging;

namespace Client.UI;

[ComponentType]
public class CToggleScroll : Behaviour
{
    public UICenterOnChild? center;
    public GameObject? page;
    public string targetKey = "";
    public string eventID = "";
    public UIToggle? toggle;

    protected override void Start()
    {
        toggle = GameObject.GetComponent<UIToggle>();
        if (toggle is null)
        {
            DB.LogError("CToggleScroll: no toggle on " + GameObject.Name);
            return;
        }
        if (page is null || !page)
        {
            DB.LogError("No page object reference!");
            return;
        }
        if (center is null || !center)
        {
            DB.LogError("CToggleScroll: no centre-on-child component for " + GameObject.Name);
            return;
        }
        center.onCenter += onCenter;
        EventDelegate.Add(toggle.onChange, onToggleChangeHandler);
    }

    public void onCenter(GameObject? centered)
    {
        if (centered is null || !ReferenceEquals(centered, page) || toggle is null) return;
        toggle.value = true;
        if (!string.IsNullOrEmpty(eventID)) CMonUIManager.getInstance().sendEvent(eventID, GameObject, targetKey, GameObject.Name);
    }

    public void onToggleChangeHandler()
    {
        if (toggle is null || !toggle.value || center is null || page is null) return;
        center.isToggle = true;
        center.CenterOn(page.Transform);
    }
}
