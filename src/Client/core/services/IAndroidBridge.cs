// What the Android side of the application answers: its API level, the plain-text-traffic flag,
// granted permissions, and short on-screen notes.

namespace Client.Core.Services;

public interface IAndroidBridge
{
    int ApiLevel { get; }
    /// <summary>The application's plain-text-traffic flag (read on API level 23 and above).</summary>
    bool UsesCleartextTraffic { get; }
    bool PermissionGranted(string permission);
    void Toast(string text);
}
