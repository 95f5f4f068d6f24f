// Pointer drags and key holds that the command line schedules, fed through the engine's input
// feed as the devices would feed them (demos and window tests; not used in normal runs):
//   --drag X1,Y1-X2,Y2@FRAME[+FRAMES]  the pointer rests on (X1, Y1) a frame before FRAME, the
//        left button is down from FRAME, the pointer moves evenly to (X2, Y2) over FRAMES frames
//        (default 10) and the button is released in frame FRAME + FRAMES
//   --key K@FRAME[+FRAMES]  the key (an engine key name: W, UpArrow, Alpha1...) is held from
//        FRAME for FRAMES frames (default 1)
// Pixels from the bottom left. What is fed in one frame is seen from the next, so each step is
// fed at the end of the frame before the one it is meant for.
using System.Globalization;
using System.Numerics;
using Engine;

namespace App;

static class ScriptedInput
{
    public readonly record struct Drag(Vector2 From, Vector2 To, int Frame, int Frames);

    public readonly record struct Key(KeyCode Code, int Frame, int Frames);

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Splits "...@FRAME[+FRAMES]"; false when the tail is not of that form.</summary>
    static bool SplitFrames(string text, int defaultFrames, out string head, out int frame, out int frames)
    {
        head = "";
        frame = frames = 0;
        int at = text.LastIndexOf('@');
        if (at <= 0) return false;
        head = text[..at];
        var tail = text[(at + 1)..];
        frames = defaultFrames;
        int plus = tail.IndexOf('+');
        if (plus >= 0)
        {
            if (!int.TryParse(tail.AsSpan(plus + 1), NumberStyles.None, Inv, out frames) || frames <= 0) return false;
            tail = tail[..plus];
        }
        return int.TryParse(tail, NumberStyles.None, Inv, out frame) && frame > 0;
    }

    static bool ParsePoint(string text, out Vector2 point)
    {
        point = default;
        int comma = text.IndexOf(',');
        if (comma <= 0) return false;
        if (!float.TryParse(text.AsSpan(0, comma), NumberStyles.Float, Inv, out float x)
            || !float.TryParse(text.AsSpan(comma + 1), NumberStyles.Float, Inv, out float y)) return false;
        point = new Vector2(x, y);
        return true;
    }

    /// <summary>Parses "X1,Y1-X2,Y2@FRAME[+FRAMES]"; null when the text is not of that form.</summary>
    public static Drag? ParseDrag(string? text)
    {
        if (string.IsNullOrEmpty(text) || !SplitFrames(text, 10, out var head, out int frame, out int frames)) return null;
        // the dash between the points: the first one after a digit (a point may be negative)
        int dash = -1;
        for (int i = 1; i < head.Length; i++)
            if (head[i] == '-' && char.IsDigit(head[i - 1])) { dash = i; break; }
        if (dash < 0 || !ParsePoint(head[..dash], out var from) || !ParsePoint(head[(dash + 1)..], out var to)) return null;
        return new Drag(from, to, frame, frames);
    }

    /// <summary>Parses "K@FRAME[+FRAMES]"; null when the text is not of that form or K names no key.</summary>
    public static Key? ParseKey(string? text)
    {
        if (string.IsNullOrEmpty(text) || !SplitFrames(text, 1, out var head, out int frame, out int frames)) return null;
        if (head.Length == 0 || char.IsDigit(head[0]) || !Enum.TryParse<KeyCode>(head, true, out var code) || code == KeyCode.None) return null;
        return new Key(code, frame, frames);
    }

    /// <summary>What is fed at the end of frame <paramref name="frame"/> (seen in the next one).</summary>
    internal static void FeedAfter(int frame, IReadOnlyList<Drag> drags, IReadOnlyList<Key> keys)
    {
        int next = frame + 1;
        foreach (var d in drags)
        {
            int end = d.Frame + d.Frames;
            if (next == d.Frame - 1) InputFeed.SetMousePosition(d.From);
            if (next < d.Frame || next > end) continue;
            float t = (next - d.Frame) / (float)d.Frames;
            InputFeed.SetMousePosition(Vector2.Lerp(d.From, d.To, t));
            if (next == d.Frame)
            {
                Debug.Log($"scripted drag: {d.From.X},{d.From.Y} to {d.To.X},{d.To.Y} from frame {d.Frame} for {d.Frames} frames");
                InputFeed.SetMouseButton(0, true);
            }
            if (next == end) InputFeed.SetMouseButton(0, false);
        }
        foreach (var k in keys)
        {
            if (next == k.Frame)
            {
                Debug.Log($"scripted key: {k.Code} from frame {k.Frame} for {k.Frames} frames");
                InputFeed.SetKey(k.Code, true);
            }
            if (next == k.Frame + k.Frames) InputFeed.SetKey(k.Code, false);
        }
    }

    public static void Install(IReadOnlyList<Drag> drags, IReadOnlyList<Key> keys)
    {
        if (drags.Count == 0 && keys.Count == 0) return;
        FeedAfter(0, drags, keys); // what the first frame sees
        FrameLoop.AddCallback(FramePhase.EndOfFrame, () => FeedAfter(Time.FrameCount, drags, keys));
    }
}
