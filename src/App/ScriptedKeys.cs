// Key presses that the command line schedules ("--key K@FRAME" or "--key K@FRAME+FRAMES"): fed
// through the engine's input the way the window host feeds the keyboard, so frame N sees the key
// go down and it stays held for FRAMES frames (default 1). Demos and window tests press keys this
// way without a person at the keyboard. Not used in normal runs.
using System.Globalization;
using Engine;

namespace App;

static class ScriptedKeys
{
    public readonly record struct Press(KeyCode Key, int Frame, int Frames = 1);

    /// <summary>Parses "KEY@FRAME[+FRAMES]" (a key name such as T, Space or Alpha1, any case; a
    /// frame above 1); null when the text is not of that form.</summary>
    public static Press? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        int at = text.LastIndexOf('@');
        if (at <= 0) return null;
        var name = text.AsSpan(0, at);
        if (int.TryParse(name, out _) || !Enum.TryParse(name, ignoreCase: true, out KeyCode key) || !Enum.IsDefined(key) || key == KeyCode.None)
            return null;
        var when = text.AsSpan(at + 1);
        int plus = when.IndexOf('+');
        int frames = 1;
        if (plus >= 0)
        {
            if (!int.TryParse(when[(plus + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames <= 0) return null;
            when = when[..plus];
        }
        if (!int.TryParse(when, NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame <= 1) return null;
        return new Press(key, frame, frames);
    }

    public static void Install(IReadOnlyList<Press> presses)
    {
        if (presses.Count == 0) return;
        // Fed in frame N - 1's update (after that frame sampled its input), so frame N samples it.
        FrameLoop.AddCallback(FramePhase.Update, () =>
        {
            int next = Time.FrameCount + 1;
            foreach (var p in presses)
            {
                if (p.Frame == next)
                {
                    Debug.Log($"scripted key: {p.Key} at frame {p.Frame}" + (p.Frames > 1 ? $" for {p.Frames} frames" : ""));
                    InputFeed.SetKey(p.Key, true);
                }
                else if (p.Frame + p.Frames == next) InputFeed.SetKey(p.Key, false);
            }
        });
    }
}
