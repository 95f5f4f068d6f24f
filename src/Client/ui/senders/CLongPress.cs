// A press sends "START", a hold past Duration (real time) "ING" once, the release "END".
using Engine;

namespace Client.UI;

/// <summary>
/// OnPress notes the start time and sets m_bPress, and Update compares the clock with it while the
/// flag stands; clearing the flag there limits the hold notice to one per press.
/// </summary>
[ComponentType]
public class CLongPress : Behaviour
{
    /// <summary>Not used.</summary>
    public object? m_UIManager;
    public string EventID = "";
    public float Duration = 2f;
    public float _lastPress = -1f;
    public bool m_bPress;

    void OnPress(bool pressed)
    {
        if (pressed)
        {
            m_bPress = true;
            _lastPress = Time.RealtimeSinceStartup;
            if (!string.IsNullOrEmpty(EventID)) UISend.Standard(this, EventID, "START");
            return;
        }
        m_bPress = false;
        UISend.Standard(this, EventID, "END");
    }

    protected override void Update()
    {
        // A Duration of 0 or less turns the hold notice off, while press and release still report.
        if (!m_bPress || Duration <= 0f) return;
        if (Time.RealtimeSinceStartup - _lastPress > Duration)
        {
            if (!string.IsNullOrEmpty(EventID)) UISend.Standard(this, EventID, "ING");
            m_bPress = false;
        }
    }
}
