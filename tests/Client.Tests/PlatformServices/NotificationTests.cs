/*
 * Follows reminders from NotificationManager into a LocalAlarmReceiver and on to its Raised event,
 * which fills _raised. The driver's clock is set to a fixed time, so due times can be computed
 * exactly and are reached by stepping, not by waiting. The manager's instance and receiver are
 * static: the constructor installs this test's receiver, and Dispose drops the manager and puts a
 * fresh receiver in place.
 */
using Client.PlatformServices;
using Client.Tests.Core;
using Engine;

namespace Client.Tests.PlatformServices;

[Collection("CoreServices")]
public class NotificationTests : IDisposable
{
    readonly CoreTestEnv _env = new();
    readonly FrameDriver _driver = new();
    readonly LocalAlarmReceiver _alarms = new();
    readonly List<LocalAlarmReceiver.Reminder> _raised = [];

    public NotificationTests()
    {
        _driver.UtcNow = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);
        _alarms.Raised += _raised.Add;
        // Drops the instance an earlier test may have left, so that the first use of Manager below
        // starts anew with this receiver.
        NotificationManager.Drop();
        NotificationManager.Receiver = _alarms;
    }

    public void Dispose()
    {
        NotificationManager.Drop();
        NotificationManager.Receiver = new LocalAlarmReceiver();
        FrameLoop.Reset();
        _env.Dispose();
    }

    static NotificationManager Manager => NotificationManager.Instance;

    [Fact]
    public void A_reminder_is_handed_over_in_whole_seconds_and_raised_when_due()
    {
        // The fraction is cut, not rounded: 90.9 seconds ahead becomes 90. The reminder is
        // therefore still waiting after 89 seconds and raised by second 91.
        Manager.Register(7, "Guild", "The boss is up", Time.Now.AddSeconds(90.9), false);
        var r = Assert.Single(_alarms.Scheduled);
        Assert.Equal((7, "The boss is up", "Guild"), (r.Id, r.Name, r.Title));
        Assert.Equal(Time.UtcNow.AddSeconds(90), r.DueUtc);

        _driver.StepSeconds(89);
        Assert.Empty(_raised);
        _driver.StepSeconds(2);
        Assert.Equal(7, Assert.Single(_raised).Id);
        Assert.Empty(_alarms.Scheduled);
        Assert.True(_env.Logged(LogType.Log, "Notification 7: Guild - The boss is up"));
    }

    [Fact]
    public void A_time_of_day_means_today_and_a_time_already_passed_is_refused()
    {
        var now = Time.Now;
        var later = now.AddMinutes(30);
        Manager.Register(3, "Daily", "Claim the gift", later.ToString("HH:mm"), true);
        var r = Assert.Single(_alarms.Scheduled);
        // The "HH:mm" text carries no seconds, so the expected time is rebuilt from the date, hour
        // and minute. The due time is kept in UTC and has to be converted before comparing.
        Assert.Equal(later.Date + new TimeSpan(later.Hour, later.Minute, 0), r.DueUtc.ToLocalTime());

        // Refusal of a past time is a warning, not an exception; the one scheduled entry is still
        // reminder 3.
        Manager.Register(4, "Daily", "Too late", now.AddMinutes(-5), false);
        Assert.Single(_alarms.Scheduled);
        Assert.True(_env.Logged(LogType.Warning, "has already passed; not scheduled"));

        // Malformed arguments do throw: "9.30" is no time of day, and an empty text is reported
        // with the bare message "content".
        Assert.Throws<FormatException>(() => Manager.Register(5, "Daily", "x", "9.30", false));
        Assert.Equal("content", Assert.Throws<ArgumentException>(() => Manager.Register(6, "Daily", "", later, false)).Message);
    }

    [Fact]
    public void Clearing_at_login_cancels_every_reminder_and_unregister_cancels_one()
    {
        Manager.Register(1, "a", "one", Time.Now.AddHours(1), false);
        Manager.Register(2, "b", "two", Time.Now.AddHours(2), false);
        Manager.Register(3, "c", "three", Time.Now.AddHours(3), false);
        Manager.Unregister(2);
        Assert.Equal([1, 3], _alarms.Scheduled.Select(r => r.Id));
        Manager.ClearAll();
        Assert.Empty(_alarms.Scheduled);
        // 25 frames of 600 seconds make 15000 seconds, a little over four hours and so past the
        // latest reminder at three hours.
        _driver.Delta = 600f;
        _driver.Step(25);
        Assert.Empty(_raised);
    }
}
