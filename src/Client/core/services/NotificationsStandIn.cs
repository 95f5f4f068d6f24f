// The local notifications' stand-in: there are none to clear.
public sealed class NotificationsStandIn : INotifications
{
    public void ClearAll() { }
}
