// The start-up views of a client without them: texts and alerts go to the log.
using Client.Core.Logging;

namespace Client.Core.Services;

public sealed class StartupViewStandIn : IStartupView
{
    public void SetTransTxt(string text) { }
    public void ShowAlertUIError(string text, string button) => DB.LogWarning("alert: " + text);
}
