// Null-or-empty test for texts.

namespace Client.Core.Utilities;

public class UtilString
{
    public static bool IsNullOrEmpty(string? p_Str) => string.IsNullOrEmpty(p_Str);
}
