// Tolerant conversions used by the core services: the platform's general conversion of a
// value, and on failure an engine error with the failure's text and 0 or false.
using System.Globalization;

internal static class CoreConvert
{
    public static int ToInt32(object? value)
    {
        if (value == null) return 0;
        try { return Convert.ToInt32(value, CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Engine.Debug.LogError(e.ToString());
            return 0;
        }
    }

    public static bool ToBool(object? value)
    {
        if (value == null) return false;
        try { return Convert.ToBoolean(value, CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is FormatException or InvalidCastException)
        {
            Engine.Debug.LogError(e.ToString());
            return false;
        }
    }
}
