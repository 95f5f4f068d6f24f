// The standard event of the interface's event senders: (id, own object, key, own object's name)
// through the window manager's queue; an empty id sends nothing there.
using Client.Core.Services;
using Engine;

namespace Client.UI;

static class UISend
{
    public static void Standard(Component from, string? id, string? key) =>
        CMonUIManager.getInstance().sendEvent(id, from.GameObject, key, from.GameObject.Name);

    /// <summary>Queues (id, value) for "HandleEvent" at the next delivery.</summary>
    public static void Queue(string? id, object? value) => ClientServices.Current.Scripts.QueueEvent(id ?? "", value);

    /// <summary>Calls "HandleEvent" at once with (id, value).</summary>
    public static void HandleNow(string id, object? value) => ClientServices.Current.Scripts.CallFunction("HandleEvent", [id, value]);
}
