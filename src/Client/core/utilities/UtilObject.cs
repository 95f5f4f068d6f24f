// Tolerant conversions of loosely typed values (script answers, JSON values, stored texts).
// A value that does not convert costs one engine error line and gives 0 or false; nothing throws.
using System.Globalization;

namespace Client.Core.Utilities;

public class UtilObject
{
    /// <summary>Signed 32-bit value of <paramref name="pObject"/>: decimal integer texts (blanks and a
    /// sign allowed), numbers rounded to the nearest (ties to even), booleans as 1 or 0.</summary>
    public static int ToInt32(object? pObject)
    {
        try { return Convert.ToInt32(pObject, CultureInfo.CurrentCulture); }
        catch (Exception e) { Fail(e); return 0; }
    }

    public static long ToInt64(object? pObject)
    {
        try { return Convert.ToInt64(pObject, CultureInfo.CurrentCulture); }
        catch (Exception e) { Fail(e); return 0; }
    }

    public static float ToFloat(object? pObject)
    {
        try { return Convert.ToSingle(pObject, CultureInfo.CurrentCulture); }
        catch (Exception e) { Fail(e); return 0f; }
    }

    /// <summary>Only the words true and false (any case, blanks around) are texts that convert;
    /// "1" and "0" fail. Numbers give true when not 0.</summary>
    public static bool ToBool(object? pObject)
    {
        try { return Convert.ToBoolean(pObject, CultureInfo.CurrentCulture); }
        catch (Exception e) { Fail(e); return false; }
    }

    static void Fail(Exception e) => Engine.Debug.LogError(e.ToString());
}
