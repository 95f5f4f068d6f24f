// The start-up's own views as other subsystems use them before the scripts run: the progress text
// of the transition view and the error alert window.
namespace Client.Core.Services;

public interface IStartupView
{
    /// <summary>The transition view's progress text.</summary>
    void SetTransTxt(string text);

    /// <summary>Shows the error alert window with the text and one button.</summary>
    void ShowAlertUIError(string text, string button);
}
