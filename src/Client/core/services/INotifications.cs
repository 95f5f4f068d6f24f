// The scheduled local notifications of the device.

namespace Client.Core.Services;

public interface INotifications
{
    /// <summary>Clears every scheduled notification (`NotificationManager.Instance.ClearAll`).</summary>
    void ClearAll();
}
