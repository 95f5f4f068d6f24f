// The size texts of the device panels: bytes as "M", "K" or "B".
using System.Globalization;

namespace Client.PlatformServices;

public static class DeviceSizeText
{
    /// <summary>More than 1,048,576 bytes: megabytes as "###.##" + "M"; more than 1024: kilobytes as
    /// "###.##" + "K"; otherwise the whole number + "B".</summary>
    public static string size2string(long size)
    {
        var inv = CultureInfo.InvariantCulture;
        if (size > 1048576) return string.Format(inv, "{0:###.##}", size / 1024.0 / 1024.0) + "M";
        if (size > 1024) return string.Format(inv, "{0:###.##}", size / 1024.0) + "K";
        return size.ToString(inv) + "B";
    }
}
