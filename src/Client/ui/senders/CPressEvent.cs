// A hold past Duration (real time) sends the event when the time passes and again on release.
using Engine;

namespace Client.UI;

[ComponentType]
public class CPressEvent : Behaviour
{
    /// <summary>Not used.</summary>
    public object? m_UIManager;
    public string targetKey = "";
    public string EventID = "";
    public float Duration = 2f;
    public float _lastPress = -1f;
    public bool m_bPress;

    void OnPress(bool pressed)
    {
        float now = Time.RealtimeSinceStartup;
        if (pressed)
        {
            m_bPress = true;
            _lastPress = now;
            return;
        }
        m_bPress = false;
        if (now - _lastPress >= Duration) UISend.Standard(this, EventID, targetKey);
    }

    protected override void Update()
    {
        if (!m_bPress || Duration <= 0f) return;
        if (Time.RealtimeSinceStartup - _lastPress > Duration)
        {
            UISend.Standard(this, EventID, targetKey);
            m_bPress = false;
        }
    }
}
