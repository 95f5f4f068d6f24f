// The device's local notifications as the start-up sees them: the login clears them all.
using Client.Core.Services;

namespace Client.PlatformServices;

public sealed class LocalNotifications : INotifications
{
    public void ClearAll() => NotificationManager.Instance.ClearAll();
}
