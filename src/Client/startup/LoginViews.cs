// The start-up views through the login manager.
using Client.Core.Services;

namespace Client.Startup;

public sealed class LoginViews : IStartupView
{
    public void SetTransTxt(string text) => CLoginManager.getInstance().SetTransTxt(text);
    public void ShowAlertUIError(string text, string button) => CLoginManager.getInstance().ShowAlertUIError(text, button, null);
}
