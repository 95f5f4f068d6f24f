// Places archive entries under their target folder. Entry names may begin with "/" (the archives
// written by UtilityZip always do), which stands for the archive's own top level; beyond that,
// a name that could leave the folder is refused and logged by the engine's path guard.

namespace Client.Core.Utilities;

internal static class ArchivePath
{
    /// <summary>The full path of the entry under <paramref name="root"/>; "" for a name that is
    /// only slashes (the top level itself); null when the name is refused.</summary>
    public static string? Entry(string root, string entryName)
    {
        string relative = entryName.TrimStart('/', '\\');
        if (relative.Length == 0) return "";
        return Engine.PathGuard.Confine(root, relative);
    }
}
