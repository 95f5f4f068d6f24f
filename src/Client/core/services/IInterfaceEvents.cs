// What effects shown in the interface ask of the window manager: an interface event for
// "HandleEvent" with its target object, target key and view name, queued for the late tick.
using Engine;

namespace Client.Core.Services;

public interface IInterfaceEvents
{
    void SendEvent(string eventId, EngineObject? target, string? targetKey, string? viewName);
}
