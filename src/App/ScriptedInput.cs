// Keys, typed text and pointer input that the command line schedules for demos and window tests:
// "--key NAME@FRAME[+FRAMES]" presses a key so that frame sees it go down, held for FRAMES frames
// (default 1), "--type TEXT@FRAME" types
// the text as the window's character events, "--scroll X,Y,NOTCHES@FRAME" turns the wheel with the
// pointer at pixel X, Y (from the bottom left). They reach the input system at its sampling, after
// the host has fed what the window reported, so they count as if the window had reported them.
// Not used in normal runs.
using System.Globalization;
using Engine;

namespace App;

static class ScriptedInput
{
    public readonly record struct Key(KeyCode Code, int Frame, int Frames = 1);
    public readonly record struct Text(string Value, int Frame);
    public readonly record struct Scroll(float X, float Y, float Notches, int Frame);

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Parses "NAME@FRAME" or "NAME@FRAME+FRAMES" (a key name such as B, R, Return, F1,
    /// Alpha1, any case); null otherwise.</summary>
    public static Key? ParseKey(string? text)
    {
        int frames = 1;
        int plus = text?.LastIndexOf('+') ?? -1;
        if (plus > 0 && plus > text!.LastIndexOf('@'))
        {
            if (!int.TryParse(text.AsSpan(plus + 1), NumberStyles.None, Inv, out frames) || frames <= 0) return null;
            text = text[..plus];
        }
        if (!Split(text, out var head, out int frame)) return null;
        if (!Enum.TryParse<KeyCode>(head, ignoreCase: true, out var code) || !Enum.IsDefined(code) || code == KeyCode.None || int.TryParse(head, out _)) return null;
        return new Key(code, frame, frames);
    }

    /// <summary>Parses "TEXT@FRAME" (the last "@" ends the text, which may hold any character).</summary>
    public static Text? ParseText(string? text) =>
        Split(text, out var head, out int frame) ? new Text(head, frame) : null;

    /// <summary>Parses "X,Y,NOTCHES@FRAME"; null otherwise.</summary>
    public static Scroll? ParseScroll(string? text)
    {
        if (!Split(text, out var head, out int frame)) return null;
        var parts = head.Split(',');
        if (parts.Length != 3) return null;
        if (!float.TryParse(parts[0], NumberStyles.Float, Inv, out float x) || !float.TryParse(parts[1], NumberStyles.Float, Inv, out float y)
            || !float.TryParse(parts[2], NumberStyles.Float, Inv, out float notches)) return null;
        return new Scroll(x, y, notches, frame);
    }

    static bool Split(string? text, out string head, out int frame)
    {
        head = "";
        frame = 0;
        if (string.IsNullOrEmpty(text)) return false;
        int at = text.LastIndexOf('@');
        if (at <= 0) return false;
        if (!int.TryParse(text.AsSpan(at + 1), NumberStyles.None, Inv, out frame) || frame <= 0) return false;
        head = text[..at];
        return true;
    }

    /// <summary>Hooks the scheduled input into the sampling once the host has set its sampler.</summary>
    public static void Install(IReadOnlyList<Key> keys, IReadOnlyList<Text> texts, IReadOnlyList<Scroll> scrolls)
    {
        if (keys.Count == 0 && texts.Count == 0 && scrolls.Count == 0) return;
        AppStartup.Add(() =>
        {
            var sample = FrameLoop.InputSampler;
            FrameLoop.InputSampler = () =>
            {
                Feed(keys, texts, scrolls, Time.FrameCount);
                sample?.Invoke();
            };
        });
    }

    static void Feed(IReadOnlyList<Key> keys, IReadOnlyList<Text> texts, IReadOnlyList<Scroll> scrolls, int frame)
    {
        foreach (var k in keys)
        {
            if (k.Frame == frame)
            {
                Debug.Log($"scripted key: {k.Code} at frame {frame}" + (k.Frames > 1 ? $" for {k.Frames} frames" : ""));
                // Held through the feed, so the device's own poll does not let go of it meanwhile.
                InputFeed.HoldKey(k.Code, true);
            }
            else if (k.Frame + k.Frames == frame) InputFeed.HoldKey(k.Code, false);
        }
        foreach (var t in texts)
        {
            if (t.Frame != frame) continue;
            Debug.Log($"scripted text: {t.Value.EnumerateRunes().Count()} characters at frame {frame}");
            InputFeed.AddText(t.Value);
        }
        foreach (var s in scrolls)
        {
            if (s.Frame != frame) continue;
            Debug.Log($"scripted scroll: {s.Notches} at {s.X}, {s.Y} at frame {frame}");
            InputFeed.SetMousePosition(new System.Numerics.Vector2(s.X, s.Y));
            InputFeed.AddScroll(s.Notches);
        }
    }
}
