// The argument texts of the activity methods: fields joined by one separator (a blank, or a
// comma for the level report). A field's own "%", blank, comma and semicolon are written as
// "%25", "%20", "%2C" and "%3B", so a blank in a role or product name cannot shift the fields
// that follow; the native side splits at the separator and decodes each field.
using System.Text;

namespace Client.PlatformServices;

public static class SdkArgs
{
    /// <summary>The field with its "%", blank, comma and semicolon escaped; null becomes "".</summary>
    public static string Escape(string? field)
    {
        if (string.IsNullOrEmpty(field)) return "";
        if (field.AsSpan().IndexOfAny("% ,;") < 0) return field;
        var sb = new StringBuilder(field.Length + 8);
        foreach (char c in field)
            sb.Append(c switch { '%' => "%25", ' ' => "%20", ',' => "%2C", ';' => "%3B", _ => c.ToString() });
        return sb.ToString();
    }

    /// <summary>Joins the fields with the separator, each field escaped.</summary>
    public static string Join(char separator, params string?[] fields)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < fields.Length; i++)
        {
            if (i > 0) sb.Append(separator);
            sb.Append(Escape(fields[i]));
        }
        return sb.ToString();
    }

    /// <summary>Splits an argument text at the separator and decodes each field.</summary>
    public static string[] Split(string? text, char separator)
    {
        if (string.IsNullOrEmpty(text)) return [];
        var parts = text.Split(separator);
        for (int i = 0; i < parts.Length; i++) parts[i] = Uri.UnescapeDataString(parts[i]);
        return parts;
    }
}
