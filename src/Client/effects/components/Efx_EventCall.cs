// Tells the scripts an event when its delay has run out: queued, and delivered late in the frame
// as "HandleEvent"(event id, parameter text).
using Engine;
using Client.Core.Services;

namespace Client.Effects;

[ComponentType]
public class Efx_EventCall : BaseEffect
{
    public string m_strEventID = "";
    public string m_strParamSet = "";

    public override void onEffectPlay() => ClientServices.Current.Scripts.QueueEvent(m_strEventID, m_strParamSet);
}
