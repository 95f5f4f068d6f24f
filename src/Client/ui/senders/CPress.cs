// A short press is a click ("CLICK" on the click id); a press held pressTime (game time) sends
// "START" on the press id during the hold and "END" on release.
using Engine;

namespace Client.UI;

[ComponentType]
public class CPress : Behaviour
{
    public string pressEventID = "";
    public string clickEventID = "";
    public float pressTime;
    public bool m_bPress;
    public Transform? m_transform;
    public float currentTime;
    public bool isSend;

    protected override void OnEnable()
    {
        m_transform ??= Transform;
        m_bPress = false;
    }

    void OnPress(bool pressed)
    {
        if (pressed)
        {
            m_bPress = true;
            isSend = false;
            currentTime = pressTime;
            return;
        }
        m_bPress = false;
        if (currentTime <= 0f) UISend.Standard(this, pressEventID, "END");
        else UISend.Standard(this, clickEventID, "CLICK");
    }

    protected override void Update()
    {
        if (!m_bPress || isSend) return;
        currentTime -= Time.DeltaTime;
        if (currentTime <= 0f && !string.IsNullOrEmpty(pressEventID))
        {
            UISend.Standard(this, pressEventID, "START");
            isSend = true;
        }
    }
}
