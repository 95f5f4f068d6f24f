// The clock of the socket download client: milliseconds of the client's wall clock. Each client
// object holds one; tests hand in their own to drive the idle time-outs.
using Client.Core.Utilities;

namespace CSubpackageRequest;

public class CSubPackageUtil
{
    public static readonly DateTime baseTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The clock of the system's wall time.</summary>
    public static readonly CSubPackageUtil System = new();

    /// <summary>Whole milliseconds from 1970-01-01 to the current UTC time, rounded.</summary>
    public static long getMs() => Util.getMs();

    /// <summary>This clock's time in milliseconds.</summary>
    public virtual long NowMs => getMs();
}
