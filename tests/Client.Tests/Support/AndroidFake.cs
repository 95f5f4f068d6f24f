/*
 * Answers each Android query by calling a delegate at the moment of the query, so a test can
 * change an answer midway; the defaults allow cleartext and grant permissions.
 */
namespace Client.Tests;

/// <summary>Android answers of the test's choosing; notes are recorded.</summary>
sealed class AndroidFake : IAndroidBridge
{
    public Func<int> Api { get; set; } = () => 30;
    public Func<bool> Cleartext { get; set; } = () => true;
    public Func<string, bool> Granted { get; set; } = _ => true;
    public readonly List<string> Toasts = [];
    public int ApiLevel => Api();
    public bool UsesCleartextTraffic => Cleartext();
    public bool PermissionGranted(string permission) => Granted(permission);
    public void Toast(string text) => Toasts.Add(text);
}
