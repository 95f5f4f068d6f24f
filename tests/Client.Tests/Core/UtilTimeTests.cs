/*
 * Checks the time helpers of Util and UtilTime on fixed inputs, chiefly at the edges where
 * rounding, midnight or sign changes the result. GetS and GetMs round halves to the even
 * neighbour, while stamps, deltas and day spans drop the fraction toward zero. The checks against
 * the system clock allow a second of slack, because the clock is read twice.
 */
namespace Client.Tests.Core;

public class UtilTimeTests
{
    static readonly DateTime Epoch = new(1970, 1, 1);

    [Theory]
    [InlineData(2500, 2L)]   // exactly half a second: the even neighbour
    [InlineData(3500, 4L)]
    [InlineData(3499, 3L)]
    [InlineData(3501, 4L)]
    public void GetS_rounds_half_seconds_to_even(int ms, long expected) =>
        Assert.Equal(expected, Util.GetS(Epoch.AddMilliseconds(ms)));

    /// <summary>
    /// A tick is 100 ns, so 10,000 make a millisecond. Both 1.5 and 2.5 go to the even 2, and a
    /// single tick past 2.5 is enough for 3.
    /// </summary>
    [Theory]
    [InlineData(15000, 2L)]  // 1.5 ms
    [InlineData(25000, 2L)]  // 2.5 ms
    [InlineData(25001, 3L)]
    public void GetMs_rounds_half_milliseconds_to_even(long ticks, long expected) =>
        Assert.Equal(expected, Util.GetMs(Epoch.AddTicks(ticks)));

    [Fact]
    public void Clocks_count_from_1970_utc() =>
        Assert.InRange(Util.getS() - DateTimeOffset.UtcNow.ToUnixTimeSeconds(), -1, 1);

    /// <summary>
    /// At 13:45:30, 49,530 s have passed and 36,870 remain: 10 h, 14 min, 30 s. Midnight itself
    /// shows a full 24 hours, the parts are not padded, and the 700 ms of the input are ignored.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "24时0分0秒")]
    [InlineData(23, 59, 59, "0时0分1秒")]
    [InlineData(13, 45, 30, "10时14分30秒")]
    [InlineData(22, 59, 0, "1时1分0秒")]
    public void GetRemianTimeStr_counts_down_to_midnight(int h, int m, int s, string expected) =>
        Assert.Equal(expected, Util.GetRemianTimeStr(new DateTime(2024, 5, 6, h, m, s, 700)));

    [Fact]
    public void GetDaysSpan_truncates_whole_days_toward_zero()
    {
        const int t = 1_700_000_000;
        Assert.Equal(0, Util.GetDaysSpan(t, t + 86399));
        Assert.Equal(1, Util.GetDaysSpan(t, t + 86400));
        Assert.Equal(-1, Util.GetDaysSpan(t, t - 86400));
        // One second short of a day gives 0 backwards as well; rounding down would give -1.
        Assert.Equal(0, Util.GetDaysSpan(t, t - 86399));
    }

    [Fact]
    public void ConvertStringToDateTime_adds_seconds_to_the_local_epoch()
    {
        DateTime local = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToLocalTime();
        Assert.Equal(local.AddSeconds(90), Util.ConvertStringToDateTime("90"));
        // Only whole seconds are accepted; a fraction raises instead of being cut off.
        Assert.ThrowsAny<FormatException>(() => Util.ConvertStringToDateTime("1.5"));
    }

    [Fact]
    public void Next_time_of_day_carries_the_fraction_and_the_stamp_drops_it()
    {
        var now = new DateTime(2024, 5, 6, 23, 59, 59, 400);
        var midnight = new DateTime(2024, 5, 7, 0, 0, 0);
        Assert.Equal(midnight.AddMilliseconds(400), UtilTime.GetNextDateTime(now, 0, 0, 0));
        Assert.Equal(UtilTime.GetTimeStamp(midnight), UtilTime.GetNextTimeStamp(now, 0, 0, 0));
    }

    /// <summary>
    /// The target of 12:30:15 is 43,200 + 1,800 + 15 = 45,015 s after midnight. One second past the
    /// target leaves 86,399 s until tomorrow's. The 250 ms of now stay in the result.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 0, 8, 0, 0, 86400)]  // the same second of the day gives tomorrow
    [InlineData(7, 59, 59, 8, 0, 0, 1)]
    [InlineData(8, 0, 1, 8, 0, 0, 86399)]
    [InlineData(0, 0, 0, 12, 30, 15, 45015)]
    public void GetNextDateTime_is_always_ahead(int nh, int nm, int ns, int h, int m, int s, int seconds)
    {
        var now = new DateTime(2024, 1, 1, nh, nm, ns, 250);
        Assert.Equal(now.AddSeconds(seconds), UtilTime.GetNextDateTime(now, h, m, s));
    }

    [Fact]
    public void Stamps_and_deltas_truncate_toward_zero()
    {
        Assert.Equal(90, UtilTime.GetTimeStamp(UtilTime.baseDateTime.AddSeconds(90.9)));
        Assert.Equal(-1, UtilTime.DeltaSeconds(Epoch, Epoch.AddSeconds(1.5)));
        Assert.Equal(1, UtilTime.DeltaSeconds(Epoch.AddSeconds(1.9), Epoch));
        Assert.Equal(45015, UtilTime.GetTimeOfDay(12, 30, 15));
        // The left clock is read first, so the difference is 0, or -1 if the second turns in
        // between.
        Assert.InRange(UtilTime.GetTimeStamp() - UtilTime.GetTimeStamp(DateTime.Now), -1, 0);
    }

    [Fact]
    public void GetDateTime_parses_or_raises()
    {
        Assert.Equal(new DateTime(2024, 3, 4, 5, 6, 7), UtilTime.GetDateTime("2024-03-04 05:06:07"));
        Assert.ThrowsAny<FormatException>(() => UtilTime.GetDateTime("not a date"));
    }
}
