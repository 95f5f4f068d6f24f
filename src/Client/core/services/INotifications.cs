// The scheduled local notifications of the device.
public interface INotifications
{
    /// <summary>Clears every scheduled notification (`NotificationManager.Instance.ClearAll`).</summary>
    void ClearAll();
}
