// Starts the game as the hall does: the given program and its arguments, followed by the hall's
// start parameters "port=" (the hall's websocket port), "id=", "key=" and "pfkey=". The game
// inherits the hall's environment and standard streams.
using System.Diagnostics;

namespace DemoHall;

public static class HallClientLauncher
{
    /// <summary>The demo player the hall starts the game for (one the demo PC channel knows).</summary>
    public const string DemoOpenId = "hall-open-1001";
    public const string DemoOpenKey = "hall-key-7d2c91";
    public const string DemoPfKey = "hall-pf-5e61";

    /// <summary>The argument list of the game: its own, then the hall's start parameters.</summary>
    public static List<string> Arguments(IEnumerable<string> gameArgs, int port, string id, string key, string pfkey) =>
        [.. gameArgs, "port=" + port, "id=" + id, "key=" + key, "pfkey=" + pfkey];

    /// <summary>Starts <paramref name="command"/> (program first) with the start parameters.</summary>
    public static Process Start(IReadOnlyList<string> command, int port, string id, string key, string pfkey)
    {
        var info = new ProcessStartInfo(command[0]) { UseShellExecute = false };
        foreach (var a in Arguments(command.Skip(1), port, id, key, pfkey)) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
    }
}
