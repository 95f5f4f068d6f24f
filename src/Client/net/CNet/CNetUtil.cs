// Clock of the game connection.
using Client.Core.Utilities;
namespace CNet;

public static class CNetUtil
{
    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, rounded to the nearest.</summary>
    public static long getMs() => Util.getMs();
}
