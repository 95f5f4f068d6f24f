// The local log file: one entry appended per message, the file opened, tested for size,
// written and closed each time (nothing is buffered, so a crash loses nothing already logged).
// At the size limit the file is moved aside under a time-stamped name and started again with
// a header; only the newest rotated files are kept (DeploymentSettings.LogKeepRotated). A link,
// FIFO or anything else but a regular file in the log file's place is removed, not written
// through. Entries are encoded into a reused buffer, so a steady stream of messages allocates
// little beyond the file handle.
using Client.Core.Configuration;
using System.Text;
using Engine;

namespace Client.Core.Logging;

internal static class DBLogFile
{
    public const string FileName = "/output_log.txt";
    public const string HeaderPrefix = "Create Time =============== ";

    static readonly UTF8Encoding s_utf8 = new(false);
    static readonly byte[] s_bom = [0xEF, 0xBB, 0xBF];
    static readonly object s_gate = new();
    static byte[] s_buffer = new byte[4096];

    /// <summary>Appends "\n{type} {message}:{stack}" to <paramref name="path"/>, moving a file of at
    /// least <paramref name="limit"/> bytes aside first. Throws when the file cannot be written.</summary>
    public static void Append(string path, string typeName, string message, string stack, long limit, DateTime now)
    {
        lock (s_gate)
        {
            bool exists = File.Exists(path) || FileKind.IsLink(path);
            if (exists && !FileKind.IsRegularFileNotLink(path))
            {
                File.Delete(path); // the link itself, never what it points at
                exists = false;
            }
            var handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            try
            {
                long offset = exists ? RandomAccess.GetLength(handle) : 0;
                if (exists && offset >= limit)
                {
                    handle.Dispose();
                    File.Move(path, FreeRotatedName(path, now));
                    DropOldRotated(path, KeepRotated());
                    handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                    exists = false;
                }
                if (!exists)
                {
                    // A new file starts with its header, over anything a racing writer left there.
                    int n = Encode(s_bom, HeaderPrefix, now, "\n\n");
                    RandomAccess.SetLength(handle, 0);
                    RandomAccess.Write(handle, s_buffer.AsSpan(0, n), 0);
                    offset = n;
                }
                int len = EncodeEntry(typeName, message, stack);
                RandomAccess.Write(handle, s_buffer.AsSpan(0, len), offset);
            }
            finally
            {
                handle.Dispose();
            }
        }
    }

    /// <summary>The rotated name: ".txt" of the file name becomes "-" + yyyyMMddHHmmss + ".txt";
    /// when that file exists already, "-1", "-2", ... are added before ".txt" until a name is free.</summary>
    public static string FreeRotatedName(string path, DateTime now)
    {
        var dir = Path.GetDirectoryName(path) ?? "";
        var name = Path.GetFileName(path);
        var stamp = "-" + now.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        int dot = name.LastIndexOf(".txt", StringComparison.Ordinal);
        string stem = dot >= 0 ? name[..dot] + stamp : name + stamp;
        string tail = dot >= 0 ? name[(dot + 4)..] : "";
        var candidate = Path.Combine(dir, stem + ".txt" + tail);
        for (int i = 1; File.Exists(candidate); i++)
            candidate = Path.Combine(dir, stem + "-" + i + ".txt" + tail);
        return candidate;
    }

    // Read once: a bad setting is reported through the log, which must not come back here for it.
    static long s_keepRotated = -1;

    static long KeepRotated()
    {
        if (s_keepRotated < 0)
        {
            s_keepRotated = 5;
            s_keepRotated = DeploymentSettings.LogKeepRotated;
        }
        return s_keepRotated;
    }

    /// <summary>Reads the number of rotated files to keep again (tests).</summary>
    internal static void ReloadSettings() => s_keepRotated = -1;

    /// <summary>Deletes the oldest rotated files of <paramref name="path"/> beyond the newest
    /// <paramref name="keep"/> (their names sort by their time stamps).</summary>
    public static void DropOldRotated(string path, long keep)
    {
        var dir = Path.GetDirectoryName(path) ?? ".";
        var name = Path.GetFileName(path);
        int dot = name.LastIndexOf(".txt", StringComparison.Ordinal);
        string stem = (dot >= 0 ? name[..dot] : name) + "-";
        var rotated = Directory.GetFiles(dir, stem + "*")
            .Where(f => IsRotatedName(Path.GetFileName(f), stem))
            .OrderBy(f => RotationKey(Path.GetFileName(f), stem), StringComparer.Ordinal)
            .ToList();
        for (int i = 0; i < rotated.Count - keep; i++)
        {
            try { File.Delete(rotated[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* kept; tried again next time */ }
        }
    }

    // stem + 14 digits of the time stamp, then optionally "-n", then ".txt" and the rest of the name.
    static bool IsRotatedName(string file, string stem) =>
        file.Length >= stem.Length + 14 && file.AsSpan(stem.Length, 14).IndexOfAnyExceptInRange('0', '9') < 0;

    // The stamp, then the counter padded so that "-10" sorts after "-9".
    static string RotationKey(string file, string stem)
    {
        string stamp = file.Substring(stem.Length, 14);
        int n = 0;
        var rest = file.AsSpan(stem.Length + 14);
        if (rest.Length > 1 && rest[0] == '-')
        {
            int end = rest[1..].IndexOfAnyExceptInRange('0', '9');
            var digits = end < 0 ? rest[1..] : rest.Slice(1, end);
            int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out n);
        }
        return stamp + n.ToString("D10", System.Globalization.CultureInfo.InvariantCulture);
    }

    static int Encode(byte[] preamble, string prefix, DateTime now, string suffix)
    {
        Span<char> date = stackalloc char[64];
        now.TryFormat(date, out int dateLen, default, System.Globalization.CultureInfo.InvariantCulture);
        int need = preamble.Length + s_utf8.GetMaxByteCount(prefix.Length + dateLen + suffix.Length);
        Ensure(need);
        int n = 0;
        preamble.CopyTo(s_buffer, 0);
        n += preamble.Length;
        n += s_utf8.GetBytes(prefix, s_buffer.AsSpan(n));
        n += s_utf8.GetBytes(date[..dateLen], s_buffer.AsSpan(n));
        n += s_utf8.GetBytes(suffix, s_buffer.AsSpan(n));
        return n;
    }

    static int EncodeEntry(string typeName, string message, string stack)
    {
        int need = 3 + s_utf8.GetByteCount(typeName) + s_utf8.GetByteCount(message) + s_utf8.GetByteCount(stack);
        Ensure(need);
        var span = s_buffer.AsSpan();
        int n = 0;
        span[n++] = (byte)'\n';
        n += s_utf8.GetBytes(typeName, span[n..]);
        span[n++] = (byte)' ';
        n += s_utf8.GetBytes(message, span[n..]);
        span[n++] = (byte)':';
        n += s_utf8.GetBytes(stack, span[n..]);
        return n;
    }

    static void Ensure(int size)
    {
        if (s_buffer.Length < size) s_buffer = new byte[Math.Max(size, s_buffer.Length * 2)];
    }
}
