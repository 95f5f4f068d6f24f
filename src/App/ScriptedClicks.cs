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

    /// <summary>A screenshot of a frame, saved as a PNG file.</summary>
    public readonly record struct Shot(string File, int Frame);

    /// <summary>Parses "FILE@FRAME"; null when the text is not of that form.</summary>
    public static Shot? ParseShot(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        int at = text.LastIndexOf('@');
        if (at <= 0 || !int.TryParse(text.AsSpan(at + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int frame) || frame <= 0)
            return null;
        return new Shot(text[..at], frame);
    }

    /// <summary>Asks for each screenshot in its frame (the window host saves it at the end of that
    /// frame); the files go into the folder of the first one.</summary>
    public static void InstallShots(IReadOnlyList<Shot> shots)
    {
        if (shots.Count == 0) return;
        ScreenCapture.Folder = Path.GetDirectoryName(Path.GetFullPath(shots[0].File));
        FrameLoop.AddCallback(FramePhase.Update, () =>
        {
            foreach (var s in shots)
                if (s.Frame == Time.FrameCount) ScreenCapture.CaptureScreenshot(Path.GetFileName(s.File));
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
                // as a pointer press does, the clicked object takes the selection (a text field the keyboard)
                Toolkit.UICamera.SelectedObject = go;
                go.SendMessage("OnClick", null, SendMessageOptions.DontRequireReceiver);
            }
        });
    }
}
