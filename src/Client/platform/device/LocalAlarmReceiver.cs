// The alarm receiver of this desktop build, standing in for the phone's notification plug-in: it
// keeps the registered reminders with their due wall-clock time and, checked once a frame, raises
// each one that is due as a log line and a `Raised` event (a repeating one comes back a day later).
using Engine;
using Client.Core.Logging;

namespace Client.PlatformServices;

public sealed class LocalAlarmReceiver : IAlarmReceiver
{
    public readonly record struct Reminder(int Id, string Name, string Title, string Content, DateTime DueUtc, bool Repeat);

    readonly SortedDictionary<int, Reminder> _reminders = [];
    readonly List<int> _due = [];
    readonly Action _tick;

    public LocalAlarmReceiver() => _tick = Tick;

    /// <summary>A reminder that came due (after its log line).</summary>
    public event Action<Reminder>? Raised;

    public IReadOnlyCollection<Reminder> Scheduled => _reminders.Values;

    public void Register(int id, string name, string title, string content, int delaySeconds, bool repeat)
    {
        _reminders[id] = new Reminder(id, name, title, content, Time.UtcNow.AddSeconds(delaySeconds), repeat);
        // Checked after every frame while anything is scheduled.
        FrameLoop.RemoveCallback(FramePhase.PostLateUpdate, _tick);
        FrameLoop.AddCallback(FramePhase.PostLateUpdate, _tick);
    }

    public void Unregister(int id)
    {
        _reminders.Remove(id);
        if (_reminders.Count == 0) FrameLoop.RemoveCallback(FramePhase.PostLateUpdate, _tick);
    }

    /// <summary>Raises every reminder whose time has come.</summary>
    public void Tick()
    {
        if (_reminders.Count == 0) return;
        var now = Time.UtcNow;
        foreach (var (id, r) in _reminders)
            if (r.DueUtc <= now) _due.Add(id);
        foreach (var id in _due)
        {
            var r = _reminders[id];
            if (r.Repeat) _reminders[id] = r with { DueUtc = r.DueUtc.AddDays(1) };
            else Unregister(id);
            DB.Log("Notification " + r.Id + ": " + r.Title + " - " + r.Content);
            Raised?.Invoke(r);
        }
        _due.Clear();
    }
}
