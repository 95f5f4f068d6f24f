// Local wall-clock time stamps: whole seconds from 1970-01-01 00:00:00 local time, truncated.
// (Util.getMs/getS count from the same date in UTC instead.)
using System.Globalization;
using Client.Core.Services;

namespace Client.Core.Utilities;

public class UtilTime
{
    public const int ONE_DAY_SECONDS = 86400;
    public const int ONE_HOUR_SECONDS = 3600;
    public const int ONE_MINUTE_SECONDS = 60;

    public static DateTime baseDateTime = new(1970, 1, 1, 0, 0, 0);

    public static DateTime GetBaseTime() => baseDateTime;

    /// <summary>Seconds of a minus b, truncated toward zero.</summary>
    public static int DeltaSeconds(DateTime a, DateTime b) => (int)(a - b).TotalSeconds;

    /// <summary>Parses a date and time text; a text that does not parse raises.</summary>
    public static DateTime GetDateTime(string strTime) => DateTime.Parse(strTime, CultureInfo.CurrentCulture);

    public static int GetTimeStamp() => GetTimeStamp(ClientServices.Current.Clock.UtcNow.ToLocalTime());

    public static int GetTimeStamp(DateTime dt) => (int)(dt - baseDateTime).TotalSeconds;

    public static int GetTimeOfDay(int hour, int minute, int second) =>
        hour * ONE_HOUR_SECONDS + minute * ONE_MINUTE_SECONDS + second;

    /// <summary>The next local moment at that time of day; the current second of the day itself
    /// counts as passed, so it gives tomorrow. The fraction of the current second is kept.</summary>
    public static DateTime GetNextDateTime(int hour, int minute, int second) =>
        GetNextDateTime(ClientServices.Current.Clock.UtcNow.ToLocalTime(), hour, minute, second);

    internal static DateTime GetNextDateTime(DateTime now, int hour, int minute, int second)
    {
        int target = GetTimeOfDay(hour, minute, second);
        int current = (int)now.TimeOfDay.TotalSeconds;
        int add = current < target ? target - current : target + ONE_DAY_SECONDS - current;
        return now.AddSeconds(add);
    }

    public static int GetNextTimeStamp(int hour, int minute, int second) =>
        GetTimeStamp(GetNextDateTime(hour, minute, second));

    internal static int GetNextTimeStamp(DateTime now, int hour, int minute, int second) =>
        GetTimeStamp(GetNextDateTime(now, hour, minute, second));
}
