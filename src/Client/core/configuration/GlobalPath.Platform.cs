// The engine's platform facts as the configuration reads them.
using Engine;

namespace Client.Core.Configuration;

public partial class GlobalPath
{
    /// <summary>True on the Windows edition outside the editor.</summary>
    public static bool IsWindowsPlayer => Platform.Current == RuntimePlatform.Windows;

    /// <summary>True inside the editor.</summary>
    public static bool IsEditor => Platform.IsEditor;

    /// <summary>The engine's runtime-platform code: 2 Windows player, 8 iPhone, 11 Android, 7 editor.</summary>
    public static int RuntimePlatformCode() => Platform.Current switch
    {
        RuntimePlatform.IPhone => 8,
        RuntimePlatform.Android => 11,
        RuntimePlatform.Editor => 7,
        _ => 2,
    };
}
