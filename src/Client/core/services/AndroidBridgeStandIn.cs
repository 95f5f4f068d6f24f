// The Android bridge's stand-in: API level 30, plain-text traffic allowed, every permission
// granted; notes go to the log.
using Client.Core.Logging;

namespace Client.Core.Services;

public sealed class AndroidBridgeStandIn : IAndroidBridge
{
    public int ApiLevel => 30;
    public bool UsesCleartextTraffic => true;
    public bool PermissionGranted(string permission) => true;
    public void Toast(string text) => DB.Log("android note: " + text);
}
