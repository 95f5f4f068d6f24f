// Keys, typed text and pointer input that the command line schedules for demos and window tests:
// "--key NAME@FRAME[+FRAMES]" presses a key so that frame sees it go down, held for FRAMES frames
// (default 1), "--type TEXT@FRAME" types
// the text as the window's character events, "--scroll X,Y,NOTCHES@FRAME" turns the wheel with the
// pointer at pixel X, Y (from the bottom left), "--drag X1,Y1-X2,Y2@FRAME[+FRAMES]" rests the pointer
// on (X1, Y1) a frame before FRAME, holds the left button from FRAME while the pointer moves evenly
// to (X2, Y2) over FRAMES frames (default 10) and releases it in frame FRAME + FRAMES. They reach the input system at its sampling, after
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
    public readonly record struct Drag(System.Numerics.Vector2 From, System.Numerics.Vector2 To, int Frame, int Frames = 10);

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

    /// <summary>Parses "X1,Y1-X2,Y2@FRAME" or "X1,Y1-X2,Y2@FRAME+FRAMES"; null otherwise.</summary>
    public static Drag? ParseDrag(string? text)
    {
        int frames = 10;
        int plus = text?.LastIndexOf('+') ?? -1;
        if (plus > 0 && plus > text!.LastIndexOf('@'))
        {
            if (!int.TryParse(text.AsSpan(plus + 1), NumberStyles.None, Inv, out frames) || frames <= 0) return null;
            text = text[..plus];
        }
        if (!Split(text, out var head, out int frame)) return null;
        // the dash between the points: the first one after a digit (a point may be negative)
        int dash = -1;
        for (int i = 1; i < head.Length; i++)
            if (head[i] == '-' && char.IsDigit(head[i - 1])) { dash = i; break; }
        if (dash < 0 || !ParsePoint(head[..dash], out var from) || !ParsePoint(head[(dash + 1)..], out var to)) return null;
        return new Drag(from, to, frame, frames);
    }

    static bool ParsePoint(string text, out System.Numerics.Vector2 point)
    {
        point = default;
        var parts = text.Split(',');
        if (parts.Length != 2 || !float.TryParse(parts[0], NumberStyles.Float, Inv, out float x)
            || !float.TryParse(parts[1], NumberStyles.Float, Inv, out float y)) return false;
        point = new System.Numerics.Vector2(x, y);
        return true;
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
    public static void Install(IReadOnlyList<Key> keys, IReadOnlyList<Text> texts, IReadOnlyList<Scroll> scrolls, IReadOnlyList<Drag> drags)
    {
        if (keys.Count == 0 && texts.Count == 0 && scrolls.Count == 0 && drags.Count == 0) return;
        AppStartup.Add(() =>
        {
            var sample = FrameLoop.InputSampler;
            FrameLoop.InputSampler = () =>
            {
                Feed(keys, texts, scrolls, Time.FrameCount);
                FeedDrags(drags, Time.FrameCount);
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

    static void FeedDrags(IReadOnlyList<Drag> drags, int frame)
    {
        foreach (var d in drags)
        {
            int end = d.Frame + d.Frames;
            if (frame == d.Frame - 1) InputFeed.SetMousePosition(d.From); // hover first, as a hand would
            if (frame < d.Frame || frame > end) continue;
            InputFeed.SetMousePosition(System.Numerics.Vector2.Lerp(d.From, d.To, (frame - d.Frame) / (float)d.Frames));
            if (frame == d.Frame)
            {
                Debug.Log($"scripted drag: {d.From.X},{d.From.Y} to {d.To.X},{d.To.Y} from frame {d.Frame} for {d.Frames} frames");
                InputFeed.SetMouseButton(0, true);
            }
            if (frame == end) InputFeed.SetMouseButton(0, false);
        }
    }
}
