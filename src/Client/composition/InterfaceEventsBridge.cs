// Where effects in the interface meet the window manager: events go out through sendEvent.
using Engine;
using Client.Core.Services;
using Client.UI;

namespace Client.Composition;

public sealed class InterfaceEventsBridge : IInterfaceEvents
{
    public void SendEvent(string eventId, EngineObject? target, string? targetKey, string? viewName) =>
        CMonUIManager.getInstance().sendEvent(eventId, target, targetKey, viewName);
}
