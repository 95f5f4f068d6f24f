// What kind of file system entry a path names, asked before a file is opened: only regular
// files are read as stores or bundles (opening a FIFO for reading waits for a writer, a device
// never ends), and a path whose last step is a link can be told apart from the file itself.
using System.Runtime.InteropServices;

namespace Engine;

public static partial class FileKind
{
    const int TypeMask = 0xF000, RegularType = 0x8000;

    /// <summary>True when <paramref name="path"/> (links followed) is an existing regular file.</summary>
    public static bool IsRegularFile(string path)
    {
        if (!File.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return (File.GetAttributes(path) & FileAttributes.Device) == 0;
        return Mode(path, followLinks: true) is int mode && (mode & TypeMask) == RegularType;
    }

    /// <summary>True when <paramref name="path"/> itself (its last step not followed) is a regular
    /// file: false for a link, a FIFO, a device, a folder or nothing.</summary>
    public static bool IsRegularFileNotLink(string path)
    {
        if (OperatingSystem.IsWindows())
            return File.Exists(path) && (File.GetAttributes(path) & (FileAttributes.Device | FileAttributes.ReparsePoint)) == 0;
        return Mode(path, followLinks: false) is int mode && (mode & TypeMask) == RegularType;
    }

    /// <summary>True when the last step of <paramref name="path"/> is a symbolic link.</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null || new DirectoryInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Like <see cref="IsRegularFile"/>, logging an error naming <paramref name="what"/>
    /// when the path exists but is not a regular file.</summary>
    public static bool CheckRegularFile(string path, string what)
    {
        if (IsRegularFile(path)) return true;
        if (File.Exists(path)) Debug.LogError($"{what} \"{path}\" is not a regular file; it is not read");
        return false;
    }

    // The runtime's own native stat: its result starts with two 32-bit fields, flags then mode.
    [ThreadStatic] static byte[]? t_status;

    static int? Mode(string path, bool followLinks)
    {
        var status = t_status ??= new byte[512];
        int r = followLinks ? Stat(path, status) : LStat(path, status);
        return r == 0 ? BitConverter.ToInt32(status, 4) : null;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
