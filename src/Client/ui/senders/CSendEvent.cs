// Sends its standard event when its object is clicked (or when asked to).
using Engine;

namespace Client.UI;

[ComponentType]
public class CSendEvent : Behaviour
{
    public string targetKey = "";
    public string eventID = "";
    public bool triggerByThis = true;

    void OnClick()
    {
        if (triggerByThis) sendEvent();
    }

    public void sendEvent() => UISend.Standard(this, eventID, targetKey);
}
