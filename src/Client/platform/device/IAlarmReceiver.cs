// The device side of local reminders: the alarm receiver of the notification plug-in, which shows
// reminder `id` after a delay in whole seconds and forgets it when unregistered.
namespace Client.PlatformServices;

public interface IAlarmReceiver
{
    void Register(int id, string name, string title, string content, int delaySeconds, bool repeat);
    void Unregister(int id);
}
