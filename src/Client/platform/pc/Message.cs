// The system message box of the Windows edition. This desktop has no system message box that a
// program without its own window can raise, so the box's text goes to the standard error stream
// and the log, and the answer is the OK button's code: the caller goes on as after OK.
using Client.Core.Logging;

namespace Client.PlatformServices;

public static class Message
{
    public const int IDOK = 1;

    /// <summary>Shows <paramref name="message"/> under <paramref name="title"/>; returns the code of
    /// the button pressed.</summary>
    public static int MessageBox(IntPtr handle, string message, string title, uint type)
    {
        Console.Error.WriteLine("[" + title + "] " + message);
        DB.LogWarning("Message.MessageBox() -------- " + title + ": " + message);
        return IDOK;
    }
}
