// One entry of a hot-update file list: its kind, where it is fetched from and saved to (inside
// the kind's folder), its listed size and MD5.
namespace Client.Update;

public sealed class HotfixFile
{
    public CHotfixManagerNew.HotfixResource resource;
    public string url = "";
    public string savePath = "";
    public int size;
    public string md5 = "";
    /// <summary>The path as listed, relative to the kind's folder.</summary>
    public string relativePath = "";

    /// <summary>The MD5 that a missing list field stands for: it never matches, so the file is always fetched.</summary>
    public const string NoMd5 = "00000000000";

    public bool HasMd5 => md5.Length == 32;
}
