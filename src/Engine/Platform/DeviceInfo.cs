// Facts about the device. The default comes from this machine; tests and the phone profiles
// replace the record (`Platform.Device = Platform.Device with { SystemMemoryMB = 2048 }`).
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

public sealed record DeviceInfo
{
    public string Model { get; init; } = "";
    public string Name { get; init; } = "";
    public DeviceType DeviceType { get; init; } = DeviceType.Desktop;
    public string OperatingSystem { get; init; } = "";
    public int SystemMemoryMB { get; init; }
    public int GraphicsMemoryMB { get; init; }
    public string GraphicsDeviceName { get; init; } = "";
    public string ProcessorType { get; init; } = "";
    public int ProcessorCount { get; init; } = 1;
    /// <summary>Processor frequency in megahertz (0 when unknown).</summary>
    public int ProcessorFrequencyMHz { get; init; }
    public string UniqueIdentifier { get; init; } = "";
    /// <summary>0..1, or -1 when the device has no battery or it cannot be read.</summary>
    public float BatteryLevel { get; init; } = -1f;
    public NetworkReachability NetworkReachability { get; init; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Measures this machine. Values that cannot be measured without a graphics
    /// context (graphics memory) get a plain stand-in.</summary>
    public static DeviceInfo FromMachine() => new()
    {
        Model = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name") is { Length: > 0 } m ? m : "PC",
        Name = Environment.MachineName,
        DeviceType = DeviceType.Desktop,
        OperatingSystem = RuntimeInformation.OSDescription,
        SystemMemoryMB = SystemMemory(),
        GraphicsMemoryMB = 1024,
        GraphicsDeviceName = "OpenGL",
        ProcessorType = ProcessorName(),
        ProcessorCount = Environment.ProcessorCount,
        ProcessorFrequencyMHz = ProcessorFrequency(),
        UniqueIdentifier = MachineIdentifier(),
        BatteryLevel = Battery(),
        NetworkReachability = DetectReachability(),
    };

    /// <summary>Reachable through the local network when any interface is up. Loopback counts:
    /// the framework's own availability check ignores it, which on a machine with only loopback
    /// (the test and demo services) would read as offline.</summary>
    public static NetworkReachability DetectReachability()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up) return NetworkReachability.ReachableViaLocalAreaNetwork;
                // Linux reports loopback as "Unknown" rather than "Up".
                if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback && nic.OperationalStatus != OperationalStatus.Down)
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            return NetworkReachability.NotReachable;
        }
        catch
        {
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }

    static int SystemMemory()
    {
        // "MemTotal:       24677212 kB"
        foreach (var line in ReadLines("/proc/meminfo"))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 2 && long.TryParse(parts[1], out var kb)) return (int)(kb / 1024);
        }
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    static string ProcessorName()
    {
        foreach (var line in ReadLines("/proc/cpuinfo"))
        {
            if (!line.StartsWith("model name", StringComparison.Ordinal)) continue;
            int colon = line.IndexOf(':');
            if (colon > 0) return line[(colon + 1)..].Trim();
        }
        return RuntimeInformation.ProcessArchitecture.ToString();
    }

    static int ProcessorFrequency()
    {
        // "cpu MHz		: 2995.196"
        foreach (var line in ReadLines("/proc/cpuinfo"))
        {
            if (!line.StartsWith("cpu MHz", StringComparison.Ordinal)) continue;
            int colon = line.IndexOf(':');
            if (colon > 0 && double.TryParse(line[(colon + 1)..].Trim(), System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out var mhz))
                return (int)mhz;
        }
        return 0;
    }

    static float Battery()
    {
        try
        {
            const string root = "/sys/class/power_supply";
            if (!Directory.Exists(root)) return -1f;
            foreach (var dir in Directory.EnumerateDirectories(root, "BAT*"))
                if (int.TryParse(ReadFirstLine(Path.Combine(dir, "capacity")), out var pct))
                    return Math.Clamp(pct, 0, 100) / 100f;
        }
        catch { /* no battery information */ }
        return -1f;
    }

    // A stable identifier of this machine that does not reveal the machine id itself.
    static string MachineIdentifier()
    {
        var source = ReadFirstLine("/etc/machine-id");
        if (string.IsNullOrEmpty(source)) source = Environment.MachineName + "|" + Environment.UserName;
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes("GameClient|" + source)));
    }

    static string ReadFirstLine(string path)
    {
        try { return File.Exists(path) ? (File.ReadLines(path).FirstOrDefault() ?? "").Trim() : ""; }
        catch { return ""; }
    }

    static IEnumerable<string> ReadLines(string path)
    {
        string[] lines;
        try { lines = File.Exists(path) ? File.ReadAllLines(path) : []; }
        catch { lines = []; }
        return lines;
    }
}
