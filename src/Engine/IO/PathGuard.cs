// The one place that confines a relative path from outside input (file lists, archive
// entries, names from scripts or content) to its root folder. A name that could leave the
// root is refused with a logged error; callers skip the entry and go on. Links are resolved
// before the check: a link planted inside the root (to a folder or a file outside it) cannot
// carry a name out of the root.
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
            if (!Inside(rootFull, candidate)) reason = "it resolves outside the folder";
            else if (ResolveLinks(rootFull) is not { } realRoot || ResolveLinks(candidate) is not { } realCandidate)
                reason = "its links cannot be resolved";
            else if (!Inside(realRoot, realCandidate)) reason = "a link inside the folder leads outside it";
            else { fullPath = candidate; return true; }
        }
        Debug.LogError($"Refused path \"{Printable(relative)}\" under \"{root}\": {reason}");
        return false;
    }

    static bool Inside(string root, string candidate)
    {
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return candidate.StartsWith(prefix, StringComparison.Ordinal);
    }

    const int MaxLinkSteps = 40;

    /// <summary>The full path with every link among its existing steps replaced by what it
    /// points at (steps that do not exist yet are kept as they are); null for a loop of links.</summary>
    internal static string? ResolveLinks(string fullPath)
    {
        string? rootPart = Path.GetPathRoot(fullPath);
        if (string.IsNullOrEmpty(rootPart)) return fullPath;
        var pending = new Stack<string>();
        foreach (var part in fullPath[rootPart.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse())
            pending.Push(part);
        string current = rootPart;
        int links = 0;
        bool exists = true;
        while (pending.Count > 0)
        {
            string part = pending.Pop();
            if (part == ".") continue;
            if (part == "..") { current = Path.GetDirectoryName(current) ?? current; continue; }
            string next = Path.Combine(current, part);
            string? target = exists ? LinkTarget(next) : null;
            if (target == null)
            {
                exists = exists && (File.Exists(next) || Directory.Exists(next));
                current = next;
                continue;
            }
            if (++links > MaxLinkSteps) return null;
            // The link's target takes its place; a relative target is read from the link's folder.
            string resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
            string? targetRoot = Path.GetPathRoot(resolved);
            var parts = resolved[(targetRoot?.Length ?? 0)..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            for (int i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
            current = targetRoot ?? current;
        }
        return current;
    }

    static string? LinkTarget(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists && !Directory.Exists(path) && info.LinkTarget == null) return null;
            return info.LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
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
        if (NameGuard.HasControlCharacters(relative)) return "the name holds a control character";
        var s = relative.Replace('\\', '/');
        if (s[0] == '/') return "the name starts at the file system root";
        if (s.Length >= 2 && s[1] == ':' && char.IsAsciiLetter(s[0])) return "the name carries a drive letter";
        if (Path.IsPathRooted(s)) return "the name is an absolute path";
        foreach (var part in s.Split('/'))
            if (part == "..") return "the name climbs out with \"..\"";
        normalised = s;
        return null;
    }

    static string Printable(string? s) => NameGuard.Printable(s);
}
