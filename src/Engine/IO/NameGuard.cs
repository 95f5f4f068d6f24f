// Names from outside input (download names, addresses, entry names) must hold no control
// characters before they go into a request line or a path: a CR/LF in a download name would
// end the request line and inject a header or a second request.
namespace Engine;

public static class NameGuard
{
    /// <summary>True when <paramref name="name"/> holds a C0 control character (CR, LF, NUL, tab…), DEL or a C1 control.</summary>
    public static bool HasControlCharacters(string? name)
    {
        if (name == null) return false;
        foreach (char c in name)
            if (char.IsControl(c)) return true;
        return false;
    }

    /// <summary>The name with control characters shown as \uXXXX, for a log line.</summary>
    public static string Printable(string? name)
    {
        if (name == null) return "(null)";
        if (!HasControlCharacters(name)) return name;
        var sb = new System.Text.StringBuilder(name.Length + 16);
        foreach (char c in name)
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        return sb.ToString();
    }
}
