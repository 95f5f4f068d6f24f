// Writes a file so that it is either wholly old or wholly new: the bytes go to a temporary
// file in the same folder, are flushed to disk, and the temporary file is then renamed over
// the target. A failure leaves the old file as it was and removes the temporary file.
using System.Text;

namespace Engine;

public static class AtomicFile
{
    static readonly UTF8Encoding s_utf8 = new(false);

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>, creating folders. Throws on failure.</summary>
    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, s => s.Write(bytes, 0, bytes.Length));

    /// <summary>Writes <paramref name="text"/> (UTF-8 without a byte-order mark by default). Throws on failure.</summary>
    public static void WriteAllText(string path, string text, Encoding? encoding = null)
    {
        var enc = encoding ?? s_utf8;
        var preamble = enc.GetPreamble();
        var body = enc.GetBytes(text);
        Write(path, s => { s.Write(preamble); s.Write(body); });
    }

    /// <summary>Streams the new content through <paramref name="writer"/>; if it throws, the
    /// target is left untouched. Throws on failure.</summary>
    public static void Write(string path, Action<Stream> writer)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                writer(fs);
                fs.Flush(true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch { /* nothing more to do */ }
            throw;
        }
    }

    /// <summary>Like <see cref="WriteAllBytes"/> but logs the failure and returns false.</summary>
    public static bool TryWriteAllBytes(string path, byte[] bytes) => Try(path, () => WriteAllBytes(path, bytes));

    /// <summary>Like <see cref="WriteAllText"/> but logs the failure and returns false.</summary>
    public static bool TryWriteAllText(string path, string text, Encoding? encoding = null) =>
        Try(path, () => WriteAllText(path, text, encoding));

    static bool Try(string path, Action write)
    {
        try { write(); return true; }
        catch (Exception e)
        {
            Debug.LogError($"Could not write \"{path}\": {e.Message}");
            return false;
        }
    }
}
