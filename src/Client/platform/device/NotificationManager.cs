// Local reminders for the scripts: at a date and time, or at a time of day ("HH:mm", today). The
// facade always uses the Android notifier, which on this desktop build talks to the stand-in alarm
// receiver; `DefaultNotification` is the notifier that does nothing.
using System.Globalization;
using Client.Core.Services;

namespace Client.PlatformServices;

public sealed class NotificationManager
{
    static NotificationManager? s_instance { get => ClientState.Current.Get<NotificationManager>(); set => ClientState.Current.Set(value); }

    /// <summary>The alarm receiver new facades hand their reminders to.</summary>
    public static IAlarmReceiver Receiver { get; set; } = new LocalAlarmReceiver();

    readonly INotification m_notification;

    NotificationManager(INotification notification) => m_notification = notification;

    public static NotificationManager Instance => s_instance ??= new NotificationManager(new AndroidNotification(Receiver));

    /// <summary>Forgets the facade (the next use makes a new one).</summary>
    public static void Drop()
    {
        s_instance?.m_notification.Dispose();
        s_instance = null;
    }

    public void Register(int id, string title, string content, DateTime triggerTime, bool repeat)
    {
        if (string.IsNullOrEmpty(content)) throw new ArgumentException("content");
        m_notification.Register(id, content, title, content, triggerTime, repeat);
    }

    /// <summary>Schedules reminder `type` for today at the time of day `triggerTime` ("HH:mm").</summary>
    public void Register(int type, string title, string content, string triggerTime, bool repeat)
    {
        var time = DateTime.ParseExact(triggerTime, "HH:mm", CultureInfo.InvariantCulture);
        var today = Engine.Time.Now.Date;
        Register(type, title, content, today.Add(time.TimeOfDay), repeat);
    }

    public void Unregister(int id) => m_notification.Unregister(id);
    public void ClearAll() => m_notification.ClearAll();
    public void UpdateWhenLoginComplete() { }
    public void Dispose() => m_notification.Dispose();

    /// <summary>The notifier of platforms without notifications.</summary>
    public sealed class DefaultNotification : INotification
    {
        public void Register(int id, string name, string title, string content, DateTime triggerTime, bool repeat) { }
        public void Unregister(int id) { }
        public void ClearAll() { }
        public void Dispose() { }
    }
}
