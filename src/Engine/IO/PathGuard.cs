// The one place that confines a relative path from outside input (file lists, archive
// entries, names from scripts or content) to its root folder. A name that could leave the
// root is refused with a logged error; callers skip the entry and go on.
namespace Engine;

public static class PathGuard
{
    /// <summary>Joins <paramref name="relative"/> under <paramref name="root"/>. Refuses "..",
    /// absolute paths, drive letters, a leading "/" or "\" and NUL; "\" counts as "/".
    /// Returns false (and logs an error) when refused.</summary>
    public static bool TryConfine(string root, string relative, out string fullPath)
    {
        fullPath = "";
        string? reason = Check(relative, out var normalised);
        if (reason == null)
        {
            var rootFull = Path.GetFullPath(root);
            var candidate = Path.GetFullPath(Path.Combine(rootFull, normalised));
            var prefix = rootFull.EndsWith(Path.DirectorySeparatorChar) ? rootFull : rootFull + Path.DirectorySeparatorChar;
            if (candidate.StartsWith(prefix, StringComparison.Ordinal)) { fullPath = candidate; return true; }
            reason = "it resolves outside the folder";
        }
        Debug.LogError($"Refused path \"{Printable(relative)}\" under \"{root}\": {reason}");
        return false;
    }

    /// <summary>Like <see cref="TryConfine"/>; returns the full path, or null when refused.</summary>
    public static string? Confine(string root, string relative) =>
        TryConfine(root, relative, out var full) ? full : null;

    /// <summary>True when the name is a plain relative path that <see cref="TryConfine"/> would take
    /// under any root (for names into stores that are not folders, such as the built-in resources).</summary>
    public static bool IsPlainRelative(string? relative) => Check(relative, out _) == null;

    /// <summary>The reason a name is refused, or null when it is a plain relative path;
    /// <paramref name="normalised"/> gets the name with "/" separators.</summary>
    static string? Check(string? relative, out string normalised)
    {
        normalised = "";
        if (string.IsNullOrEmpty(relative)) return "the name is empty";
        if (relative.Contains('\0')) return "the name holds a NUL character";
        var s = relative.Replace('\\', '/');
        if (s[0] == '/') return "the name starts at the file system root";
        if (s.Length >= 2 && s[1] == ':' && char.IsAsciiLetter(s[0])) return "the name carries a drive letter";
        if (Path.IsPathRooted(s)) return "the name is an absolute path";
        foreach (var part in s.Split('/'))
            if (part == "..") return "the name climbs out with \"..\"";
        normalised = s;
        return null;
    }

    static string Printable(string? s) => s == null ? "(null)" : s.Replace("\0", "\\0");
}
