namespace Engine;

/// <summary>Screenshots asked for by the game: the window host saves each one as a PNG at the end of
/// the frame in which it was asked for (a host without a window drops them with a log line).
/// Files go only into <see cref="Folder"/>: a name is a plain file name, nothing else.</summary>
public static class ScreenCapture
{
    static readonly Queue<string> s_pending = new();

    /// <summary>Where screenshots are saved; null: capturing is off (requests are refused with a log).</summary>
    public static string? Folder { get; set; }

    /// <summary>Asks for a screenshot of this frame as "&lt;Folder&gt;/&lt;name&gt;.png". Refused with a
    /// logged error when capturing is off or the name is not a plain file name (letters, digits,
    /// '-', '_' and '.', not starting with '.').</summary>
    public static bool CaptureScreenshot(string? name)
    {
        if (Folder == null) { Debug.LogError("ScreenCapture: no screenshot folder is set; \"" + name + "\" is not saved"); return false; }
        if (!IsPlainName(name)) { Debug.LogError("ScreenCapture: \"" + name + "\" is not a plain file name"); return false; }
        var file = name!.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png";
        s_pending.Enqueue(Path.Combine(Folder, file));
        return true;
    }

    static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 100 || name[0] == '.') return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return false;
        return true;
    }

    /// <summary>The host takes the next pending file to save (in request order).</summary>
    public static bool TryTake(out string file) => s_pending.TryDequeue(out file!);

    public static void Reset()
    {
        s_pending.Clear();
        Folder = null;
    }
}
