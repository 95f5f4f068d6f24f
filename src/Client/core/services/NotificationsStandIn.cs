// The local notifications' stand-in: there are none to clear.

namespace Client.Core.Services;

public sealed class NotificationsStandIn : INotifications
{
    public void ClearAll() { }
}
