/*
 * Checks the log file writer byte by byte in the test environment's own folder, with a fixed time
 * so that headers and rotated names can be predicted. Append gets the path, the size limit and the
 * moment as arguments; it creates the file with a header, adds an entry, or first moves a full
 * file aside under a time-stamped name. The later tests cover name clashes, the removal of old
 * rotations and a path that is no regular file. DB.FormatLine, which builds the line passed in as
 * the message, is checked on its own.
 */
using System.Text;

namespace Client.Tests.Core;

[Collection("CoreServices")]
public sealed class LogFileTests : IDisposable
{
    static readonly DateTime When = new(2026, 12, 27, 14, 37, 36);
    const string WhenText = "12/27/2026 14:37:36";
    /// <summary>
    /// 10 × 1024 × 1024 bytes; compared with the file's length before the new entry is written.
    /// </summary>
    const long Limit = 10485760;
    readonly CoreTestEnv _env = new();
    /// <summary>
    /// Computed on use, since a field initialiser could not refer to _env.
    /// </summary>
    string LogPath => Path.Combine(_env.Persistent, "output_log.txt");

    public void Dispose() => _env.Dispose();

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void ANewFileGetsTheHeaderWithAByteOrderMarkThenTheEntry()
    {
        DBLogFile.Append(LogPath, "Log", "12/27/2026 14:37:36 -> Log: 你好\n", "", Limit, When);

        // An entry is a newline, the kind, a space, the message, a colon and the stack. With an
        // empty stack it ends in the colon, and the message's own newline stays in front of it.
        byte[] expected = [0xEF, 0xBB, 0xBF, .. Utf8("Create Time =============== " + WhenText + "\n\n"),
                           .. Utf8("\nLog 12/27/2026 14:37:36 -> Log: 你好\n:")];
        Assert.Equal(expected, File.ReadAllBytes(LogPath));
    }

    [Fact]
    public void LaterEntriesAreAppendedWithoutAByteOrderMark()
    {
        File.WriteAllBytes(LogPath, Utf8("earlier"));
        DBLogFile.Append(LogPath, "Error", "boom", "at A()\nat B()", Limit, When);
        DBLogFile.Append(LogPath, "Warning", "w", "", Limit, When);
        // A file that already exists gets no header either, whatever it holds; its old bytes stay
        // untouched.
        Assert.Equal(Utf8("earlier\nError boom:at A()\nat B()\nWarning w:"), File.ReadAllBytes(LogPath));
    }

    [Theory]
    [InlineData(Limit - 1, false)]
    [InlineData(Limit, true)]
    [InlineData(Limit + 100, true)]
    public void TheFileMovesAsideAtExactlyTheLimit(long size, bool moved)
    {
        // SetLength gives the file its size without writing any content, which keeps the large
        // cases cheap.
        using (var fs = File.Create(LogPath)) fs.SetLength(size);
        DBLogFile.Append(LogPath, "Log", "m", "", Limit, When);

        var rotated = Path.Combine(_env.Persistent, "output_log-20261227143736.txt");
        Assert.Equal(moved, File.Exists(rotated));
        if (moved)
        {
            Assert.Equal(size, new FileInfo(rotated).Length);
            Assert.Equal([0xEF, 0xBB, 0xBF, .. Utf8("Create Time =============== " + WhenText + "\n\n\nLog m:")], File.ReadAllBytes(LogPath));
        }
        else
        {
            // The entry "\nLog m:" is 7 bytes, so one byte below the limit the file still grows,
            // here past the limit itself.
            Assert.Equal(size + 7, new FileInfo(LogPath).Length);
        }
    }

    [Fact]
    public void ARotationThatMeetsAnExistingNamePicksAFreeOne()
    {
        var taken = Path.Combine(_env.Persistent, "output_log-20261227143736.txt");
        File.WriteAllText(taken, "kept");
        File.WriteAllText(Path.Combine(_env.Persistent, "output_log-20261227143736-1.txt"), "kept too");
        using (var fs = File.Create(LogPath)) fs.SetLength(Limit);

        DBLogFile.Append(LogPath, "Log", "m", "", Limit, When);

        Assert.Equal("kept", File.ReadAllText(taken));
        // The plain name and "-1" are taken, so the full file goes to "-2" and neither existing
        // file is overwritten.
        Assert.Equal(Limit, new FileInfo(Path.Combine(_env.Persistent, "output_log-20261227143736-2.txt")).Length);
        Assert.EndsWith("\nLog m:", File.ReadAllText(LogPath));
    }

    [Theory]
    [InlineData(" -> Log: ", "12/27/2026 14:37:36 -> Log: hello\n")]
    [InlineData(" -> Warning: ", "12/27/2026 14:37:36 -> Warning: hello\n")]
    [InlineData(" -> Error: 打印信息，不是报错： ", "12/27/2026 14:37:36 -> Error: 打印信息，不是报错： hello\n")]
    public void LineFormat(string prefix, string line) => Assert.Equal(line, DB.FormatLine(When, prefix, "hello"));

    [Fact]
    public void OnlyTheNewestRotatedFilesAreKept()
    {
        // Seven older rotations, one of them numbered; the one made now is the newest.
        string[] older = ["20200101000000", "20210101000000", "20220101000000", "20230101000000", "20240101000000", "20250101000000", "20250101000000-1"];
        foreach (var stamp in older) File.WriteAllText(Path.Combine(_env.Persistent, "output_log-" + stamp + ".txt"), stamp);
        File.WriteAllText(Path.Combine(_env.Persistent, "output_log-notes.txt"), "not a rotation");
        using (var fs = File.Create(LogPath)) fs.SetLength(Limit);
        DBLogFile.ReloadSettings();

        DBLogFile.Append(LogPath, "Log", "m", "", Limit, When);

        var left = Directory.GetFiles(_env.Persistent, "output_log-*").Select(Path.GetFileName).Order().ToArray();
        // With the new one there are eight rotations and five stay: 2020, 2021 and 2022 go. The
        // notes file has no time stamp in its name, so it is neither counted nor deleted. The list
        // is in name order, not by age.
        Assert.Equal(new[] { "output_log-20230101000000.txt", "output_log-20240101000000.txt", "output_log-20250101000000-1.txt",
            "output_log-20250101000000.txt", "output_log-20261227143736.txt", "output_log-notes.txt" }, left);
    }

    [Fact]
    public void A_link_or_fifo_in_the_log_files_place_is_replaced_not_followed()
    {
        // Windows has no mkfifo, so there the test passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var outside = Path.Combine(_env.Root, "outside.txt");
        File.WriteAllText(outside, "kept");
        File.CreateSymbolicLink(LogPath, outside);
        DBLogFile.Append(LogPath, "Log", "m", "", Limit, When);
        Assert.Equal("kept", File.ReadAllText(outside));
        Assert.True(Engine.FileKind.IsRegularFileNotLink(LogPath));
        Assert.EndsWith("\nLog m:", File.ReadAllText(LogPath));

        // mkfifo refuses a path that exists, so the regular file made by the first half has to go
        // first.
        File.Delete(LogPath);
        System.Diagnostics.Process.Start("mkfifo", LogPath)!.WaitForExit();
        DBLogFile.Append(LogPath, "Log", "n", "", Limit, When); // would wait for a reader if it opened the FIFO
        Assert.True(Engine.FileKind.IsRegularFileNotLink(LogPath));
    }
}
