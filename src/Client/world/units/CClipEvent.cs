// One event of a unit's clip: at a time into the clip (seconds played) it queues its script event
// with the unit and its parameters; it fires once until it is re-armed.
using Client.Core.Services;

namespace Client.World;

public class CClipEvent
{
    public string m_strName;
    public string m_strEventID;
    public float m_fRateTrigger;
    public string[]? m_strParamSet;
    public bool m_bIsTriggered;

    public CClipEvent(string name, string eventId, float trigger)
    {
        m_strName = name;
        m_strEventID = eventId;
        m_fRateTrigger = trigger < 0f ? 0f : trigger;
    }

    public bool IsTriggered => m_bIsTriggered;

    /// <summary>Queues the event for "HandleEvent" with a new record of the unit and the parameters.</summary>
    public void CallEvent(uint uid)
    {
        m_bIsTriggered = true;
        ClientServices.Current.Scripts.QueueEvent(m_strEventID, new ClipSata { uid = uid, ParamSe = m_strParamSet });
    }

    public void reset() => m_bIsTriggered = false;
}
