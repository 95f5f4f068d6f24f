// Clicks that the command line schedules ("--click VIEW/OBJECT@FRAME"): at the given frame the
// named interface object gets the click notification the pointer would give it, so demos and
// window tests can walk through views without a person at the mouse. Not used in normal runs.
using Client.UI;
using Engine;

namespace App;

static class ScriptedClicks
{
    public readonly record struct Click(string View, string Target, int Frame);

    /// <summary>A tap on the screen at pixel (X, Y) from the bottom left, at a frame.</summary>
    public readonly record struct Tap(float X, float Y, int Frame);

    /// <summary>A press and release of a key, seen at a frame.</summary>
    public readonly record struct Key(KeyCode Code, int Frame);

    /// <summary>Parses "NAME@FRAME" (a key code name such as K, Space or Escape, any case); null
    /// when the text is not of that form.</summary>
    public static Key? ParseKey(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        int at = text.LastIndexOf('@');
        if (at <= 0 || !Enum.TryParse<KeyCode>(text[..at], true, out var code) || !Enum.IsDefined(code) || code == KeyCode.None
            || !int.TryParse(text.AsSpan(at + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int frame) || frame <= 1)
            return null;
        return new Key(code, frame);
    }

    /// <summary>Each key goes down and up again between frame N - 1 and N, so frame N sees it pressed.</summary>
    public static void InstallKeys(IReadOnlyList<Key> keys)
    {
        if (keys.Count == 0) return;
        FrameLoop.AddCallback(FramePhase.Update, () =>
        {
            foreach (var k in keys)
            {
                if (k.Frame != Time.FrameCount + 1) continue;
                Debug.Log($"scripted key: {k.Code} at frame {k.Frame}");
                InputFeed.SetKey(k.Code, true);
                InputFeed.SetKey(k.Code, false);
            }
        });
    }

    /// <summary>The script function a scripted tap is handed to, as a pointer tap would reach the scripts.</summary>
    public const string TapFunction = "OnScriptedTap";

    /// <summary>Parses "X,Y@FRAME"; null when the text is not of that form.</summary>
    public static Tap? ParseTap(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        int at = text.LastIndexOf('@');
        int comma = text.IndexOf(',');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (at < 0 || comma <= 0 || comma > at) return null;
        if (!float.TryParse(text.AsSpan(0, comma), System.Globalization.NumberStyles.Float, inv, out float x)
            || !float.TryParse(text.AsSpan(comma + 1, at - comma - 1), System.Globalization.NumberStyles.Float, inv, out float y)
            || !int.TryParse(text.AsSpan(at + 1), System.Globalization.NumberStyles.None, inv, out int frame) || frame <= 0)
            return null;
        return new Tap(x, y, frame);
    }

    public static void InstallTaps(IReadOnlyList<Tap> taps)
    {
        if (taps.Count == 0) return;
        FrameLoop.AddCallback(FramePhase.Update, () =>
        {
            foreach (var t in taps)
            {
                if (t.Frame != Time.FrameCount) continue;
                Debug.Log($"scripted tap: {t.X}, {t.Y} at frame {t.Frame}");
                Client.Core.Services.ClientServices.Current.Scripts.CallFunction(TapFunction, [t.X, t.Y]);
            }
        });
    }

    /// <summary>Parses "VIEW/OBJECT@FRAME" (the object as registered in the view's pool); null
    /// when the text is not of that form.</summary>
    public static Click? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        int at = text.LastIndexOf('@');
        int slash = text.IndexOf('/');
        if (at < 0 || slash <= 0 || slash > at - 2) return null;
        if (!int.TryParse(text.AsSpan(at + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int frame) || frame <= 0)
            return null;
        return new Click(text[..slash], text[(slash + 1)..at], frame);
    }

    public static void Install(IReadOnlyList<Click> clicks)
    {
        if (clicks.Count == 0) return;
        FrameLoop.AddCallback(FramePhase.Update, () =>
        {
            foreach (var c in clicks)
            {
                if (c.Frame != Time.FrameCount) continue;
                var go = CMonUIManager.getInstance().getGameObject(c.Target, c.View);
                if (go == null || !go.ActiveInHierarchy)
                {
                    Debug.LogWarning($"scripted click: {c.View}/{c.Target} is not shown at frame {c.Frame}");
                    continue;
                }
                Debug.Log($"scripted click: {c.View}/{c.Target} at frame {c.Frame}");
                go.SendMessage("OnClick", null, SendMessageOptions.DontRequireReceiver);
            }
        });
    }
}
