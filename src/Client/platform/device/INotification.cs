// A platform notifier of local reminders: shows a notification at a local date and time.
namespace Client.PlatformServices;

public interface INotification : IDisposable
{
    void Register(int id, string name, string title, string content, DateTime triggerTime, bool repeat);
    void Unregister(int id);
    void ClearAll();
}
