// Confines the paths of archive entries to their target folder.
internal static class ArchivePath
{
    /// <summary>The full path of <paramref name="path"/> once "." and ".." are resolved when it
    /// lies inside <paramref name="root"/> (a full path) or is the root itself; null otherwise.</summary>
    public static string? Inside(string root, string path)
    {
        string full = Path.GetFullPath(path);
        string rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string trimmed = Path.TrimEndingDirectorySeparator(full);
        if (trimmed == rootFull) return root;
        return full.StartsWith(rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
