// Interface events of a client without a window manager: logged and dropped.
using Engine;
using Client.Core.Logging;

namespace Client.Core.Services;

public sealed class InterfaceEventsStandIn : IInterfaceEvents
{
    public void SendEvent(string eventId, EngineObject? target, string? targetKey, string? viewName) =>
        DB.LogWarning("InterfaceEventsStandIn: no window manager for event " + eventId);
}
