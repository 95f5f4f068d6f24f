// Auto-repeat while held: "START" at the press and then every firstTime seconds, every
// secondntTime seconds once overTime of holding has passed; "END" on release. The press
// notification's own flag decides pressed or released, so a release that never arrived (the
// object was hidden meanwhile) cannot leave the button inverted.
using Engine;

namespace Client.UI;

[ComponentType]
public class CContinuePress : Behaviour
{
    public string pressEventID = "";
    public bool isUse;
    public float firstTime;
    public float secondntTime;
    public float overTime;
    public bool m_bPress;
    public bool isOver;
    public Transform? m_transform;
    public float currentTime;
    public float currentOver;

    protected override void OnEnable()
    {
        m_transform ??= Transform;
        m_bPress = false;
    }

    void OnPress(bool pressed)
    {
        if (pressed == m_bPress) return;
        m_bPress = pressed;
        if (pressed)
        {
            isOver = false;
            isUse = true;
            currentTime = firstTime;
            currentOver = overTime;
            UISend.Standard(this, pressEventID, "START");
        }
        else
        {
            isUse = false;
            currentOver = overTime;
            UISend.Standard(this, pressEventID, "END");
        }
    }

    protected override void Update()
    {
        if (!isUse || !m_bPress) return;
        float dt = Time.DeltaTime;
        currentTime -= dt;
        if (currentOver > 0f) currentOver -= dt;
        else isOver = true;
        if (currentTime <= 0f)
        {
            UISend.Standard(this, pressEventID, "START");
            currentTime = isOver ? secondntTime : firstTime;
        }
    }
}
