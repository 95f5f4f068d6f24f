// The Android notifier: hands each reminder to the notification plug-in's alarm receiver with its
// delay in whole seconds (cut towards zero). A time that has already passed is refused with a log
// instead of being handed over as a negative delay. It remembers the ids it registered, so that
// ClearAll (called by the login shell at every start) cancels them one by one.
using Engine;
using Client.Core.Logging;

namespace Client.PlatformServices;

public sealed class AndroidNotification : INotification
{
    IAlarmReceiver? m_javaObj;
    readonly HashSet<int> m_registered = [];

    public AndroidNotification(IAlarmReceiver receiver) => m_javaObj = receiver;

    public void Register(int id, string name, string title, string content, DateTime triggerTime, bool repeat)
    {
        if (m_javaObj == null) return;
        double ahead = (triggerTime - Time.Now).TotalSeconds;
        if (ahead < 0)
        {
            DB.LogWarning("AndroidNotification.Register() -------- " + id + ": " + triggerTime.ToString("yyyy-MM-dd HH:mm:ss") + " has already passed; not scheduled");
            return;
        }
        int seconds = ahead >= int.MaxValue ? int.MaxValue : (int)ahead;
        m_javaObj.Register(id, name, title, content, seconds, repeat);
        m_registered.Add(id);
    }

    public void Unregister(int id)
    {
        m_javaObj?.Unregister(id);
        m_registered.Remove(id);
    }

    public void ClearAll()
    {
        if (m_javaObj == null) return;
        foreach (var id in m_registered) m_javaObj.Unregister(id);
        m_registered.Clear();
    }

    public void Dispose()
    {
        m_javaObj = null;
        m_registered.Clear();
        GC.SuppressFinalize(this);
    }
}
