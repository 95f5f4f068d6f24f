// Guesses the text encoding of a file or stream from its byte-order mark, or, for a general
// stream without one, by checking that its bytes are well-formed UTF-8.
using System.Text;

namespace Client.Core.Utilities;

public class UtilTextEncoder
{
    public static Encoding GetEncoding(string fileName) => GetEncoding(fileName, Encoding.Default);

    public static Encoding GetEncoding(string fileName, Encoding defaultEncoding)
    {
        using var fs = new FileStream(fileName, FileMode.Open, FileAccess.Read);
        return GetEncoding(fs, defaultEncoding);
    }

    public static Encoding GetEncoding(FileStream? stream) => GetEncoding(stream, Encoding.Default);

    /// <summary>By byte-order mark only; the stream is left at its start.</summary>
    public static Encoding GetEncoding(FileStream? stream, Encoding defaultEncoding)
    {
        if (stream == null) return defaultEncoding;
        stream.Seek(0, SeekOrigin.Begin);
        if (stream.Length <= 1) return defaultEncoding;
        Span<byte> head = stackalloc byte[3];
        int n = stream.ReadAtLeast(head, 3, throwOnEndOfStream: false);
        stream.Seek(0, SeekOrigin.Begin);

        var result = defaultEncoding;
        if (head[0] == 0xFE && head[1] == 0xFF) result = Encoding.BigEndianUnicode;
        else if (head[0] == 0xFF && head[1] == 0xFE) result = n >= 3 && head[2] == 0xFF ? defaultEncoding : Encoding.Unicode;
        else if (n >= 3 && head[0] == 0xEF && head[1] == 0xBB && head[2] == 0xBF) result = Encoding.UTF8;
        return result;
    }

    /// <summary>By byte-order mark, else by UTF-8 well-formedness of the whole content; the stream
    /// is closed. Raises when the content ends in the middle of a UTF-8 sequence.</summary>
    public static Encoding GetEncoding(Stream fs)
    {
        using (fs)
        {
            byte[] all;
            using (var ms = new MemoryStream())
            {
                fs.CopyTo(ms);
                all = ms.ToArray();
            }
            if (all.Length >= 3 && all[0] == 0xEF && all[1] == 0xBB && all[2] == 0xBF) return Encoding.UTF8;
            if (all.Length >= 3 && all[0] == 0xFF && all[1] == 0xFE && all[2] == 0x41) return Encoding.Unicode;
            if (all.Length >= 3 && all[0] == 0xFE && all[1] == 0xFF && all[2] == 0x00) return Encoding.BigEndianUnicode;
            return IsUTF8Bytes(all) ? Encoding.UTF8 : Encoding.Default;
        }
    }

    /// <summary>True when every lead byte is followed by the one to five continuation bytes
    /// (10xxxxxx) it announces. A sequence cut off at the end raises.</summary>
    public static bool IsUTF8Bytes(byte[] data)
    {
        int pending = 1; // bytes of the current character still due, this one included
        foreach (byte b0 in data)
        {
            byte b = b0;
            if (pending == 1)
            {
                if (b >= 0x80)
                {
                    while (((b <<= 1) & 0x80) != 0) pending++;
                    if (pending == 1 || pending > 6) return false;
                }
            }
            else
            {
                if ((b & 0xC0) != 0x80) return false;
                pending--;
            }
        }
        if (pending > 1) throw new InvalidDataException("非预期的byte格式!");
        return true;
    }
}
