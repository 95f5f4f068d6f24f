// Clock of the game connection.
namespace CNet;

public static class CNetUtil
{
    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, rounded to the nearest.</summary>
    public static long getMs() => (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks + 5000) / 10000;
}
