// Keeps a damaged file aside before the program replaces it with defaults: copied to
// "<name>.bad", or, when an earlier copy is there already, to "<name>.bad.1" up to ".bad.9", so
// no copy kept before is overwritten. When every name is taken, no further copy is made.
namespace Engine;

public static class DamagedFile
{
    const int MaxCopies = 10;

    /// <summary>Copies <paramref name="path"/> aside; returns the copy's path, or null (logged)
    /// when none could be made.</summary>
    public static string? KeepAside(string path)
    {
        for (int i = 0; i < MaxCopies; i++)
        {
            string copy = i == 0 ? path + ".bad" : path + ".bad." + i;
            if (File.Exists(copy)) continue;
            try
            {
                File.Copy(path, copy, overwrite: false);
                return copy;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(copy)) continue; // taken in the meantime
                Debug.LogError($"Could not keep a copy of the damaged file \"{path}\": {e.Message}");
                return null;
            }
        }
        Debug.LogError($"The damaged file \"{path}\" is not kept: {MaxCopies} earlier copies are there already");
        return null;
    }
}
