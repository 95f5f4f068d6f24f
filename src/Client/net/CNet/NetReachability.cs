// Whether the device can reach a network. Any interface that is up counts, loopback included,
// so a machine whose only live link is loopback (a test box, a local server) is not "offline".
// The answer is cached and recomputed when the system reports an address change.
using System.Net.NetworkInformation;

namespace CNet;

public static class NetReachability
{
    static volatile bool s_reachable;
    static int s_started;
    static long s_checkedAt;
    static bool s_watching;

    public static bool IsReachable()
    {
        if (Interlocked.Exchange(ref s_started, 1) == 0)
        {
            s_reachable = Compute();
            try { NetworkChange.NetworkAddressChanged += (_, _) => s_reachable = Compute(); s_watching = true; }
            catch (Exception) { s_watching = false; }
            s_checkedAt = Environment.TickCount64;
        }
        else if (!s_watching && Environment.TickCount64 - s_checkedAt > 2000)
        {
            // No change notifications on this platform: look again every two seconds.
            s_checkedAt = Environment.TickCount64;
            s_reachable = Compute();
        }
        return s_reachable;
    }

    static bool Compute()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                var status = nic.OperationalStatus;
                if (status == OperationalStatus.Up) return true;
                // Linux reports loopback as "unknown" rather than up.
                if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback && status != OperationalStatus.Down) return true;
            }
            return false;
        }
        catch (Exception)
        {
            return true; // cannot tell: do not cut the links on a guess
        }
    }
}
