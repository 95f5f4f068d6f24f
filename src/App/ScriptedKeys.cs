// Key presses that the command line schedules ("--key K@FRAME"): the key goes down at the end of
// the given frame's update and up a frame later, fed through the engine's input the way the window
// host feeds the keyboard, so the scripts see it down in the next frame. Demos and window tests
// press keys this way without a person at the keyboard. Not used in normal runs.
using Engine;

namespace App;

static class ScriptedKeys
{
    public readonly record struct Press(KeyCode Key, int Frame);

    /// <summary>Parses "KEY@FRAME" (a key name such as T, Space or Alpha1); null when the text is
    /// not of that form.</summary>
    public static Press? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        int at = text.LastIndexOf('@');
        if (at <= 0) return null;
        if (!Enum.TryParse(text.AsSpan(0, at), ignoreCase: true, out KeyCode key) || int.TryParse(text.AsSpan(0, at), out _)) return null;
        if (!int.TryParse(text.AsSpan(at + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int frame) || frame <= 0)
            return null;
        return new Press(key, frame);
    }

    public static void Install(IReadOnlyList<Press> presses)
    {
        if (presses.Count == 0) return;
        FrameLoop.AddCallback(FramePhase.Update, () =>
        {
            foreach (var p in presses)
            {
                if (p.Frame == Time.FrameCount)
                {
                    Debug.Log($"scripted key: {p.Key} at frame {p.Frame}");
                    InputFeed.SetKeyState(p.Key, true);
                }
                else if (p.Frame + 1 == Time.FrameCount) InputFeed.SetKeyState(p.Key, false);
            }
        });
    }
}
