namespace Client.Tests;

/// <summary>A calendar clock that moves only when the test moves it; safe to read from the
/// network and download threads.</summary>
sealed class FakeWallClock(DateTime utcStart) : Engine.IWallClock
{
    long _ticks = utcStart.Ticks;

    public FakeWallClock() : this(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)) { }

    public DateTime UtcNow => new(Interlocked.Read(ref _ticks), DateTimeKind.Utc);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);

    public void AdvanceMs(long ms) => Advance(TimeSpan.FromMilliseconds(ms));

    public void Set(DateTime utc) => Interlocked.Exchange(ref _ticks, utc.ToUniversalTime().Ticks);

    /// <summary>Makes this the current client's clock.</summary>
    public FakeWallClock Install()
    {
        ClientServices.Current.Clock = this;
        return this;
    }
}
