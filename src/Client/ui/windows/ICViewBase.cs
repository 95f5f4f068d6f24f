using Engine;

namespace Client.UI;

/// <summary>A sender of interface events to the scripts.</summary>
public interface ICViewBase
{
    void sendEvent(string? strEventID, EngineObject? objTarget, string? strTargetKey, string? strViewName);
}
