/*
 * Checks that AtomicFile replaces a file whole or leaves it alone: a failed write keeps the old
 * content, a good one puts the new content in place, and neither leaves another file beside the
 * target. Each test works in its own TempFolder, so listing the folder shows any stray file. The
 * throwing and the Try forms are tested apart, since one passes the exception on and the other
 * returns false and logs the path.
 */
using System.Text;

namespace Engine.Tests.PlatformLayer;

public class AtomicFileTests
{
    [Fact]
    public void AFailedWriteKeepsTheOldFileAndLeavesNoTemporaryFile()
    {
        using var dir = new TempFolder();
        var target = dir.File("state.txt", "old content");

        var ex = Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(target, s =>
        {
            // Some bytes go out before the throw, so the failure comes midway; writing straight
            // onto the target would lose "old content" here.
            s.Write("half of the new con"u8);
            throw new InvalidOperationException("disk gone");
        }));

        Assert.Equal("disk gone", ex.Message);
        Assert.Equal("old content", File.ReadAllText(target));
        Assert.Equal([target], Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void TryWriteReportsAFailureAndKeepsTheOldFile()
    {
        using var dir = new TempFolder();
        using var log = new ErrorLog();
        var target = dir.File("state.txt", "old");
        // The target's folder cannot be created because a file stands in its place.
        var blocked = Path.Combine(dir.File("file-not-folder", "x"), "inner.txt");

        Assert.False(AtomicFile.TryWriteAllText(blocked, "new"));
        Assert.True(log.Any(blocked));
        Assert.Equal("old", File.ReadAllText(target));
    }

    [Fact]
    public void ReplacesTheTargetCreatingFoldersAndCleansUp()
    {
        using var dir = new TempFolder();
        var target = Path.Combine(dir.Path, "a", "b", "data.bin");

        AtomicFile.WriteAllBytes(target, [1, 2, 3]);
        // Shorter than the first write, so a stale third byte would show if the file were
        // overwritten without being cut.
        AtomicFile.WriteAllBytes(target, [4, 5]);
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(target));

        AtomicFile.WriteAllText(target, "héllo");
        Assert.Equal("héllo"u8.ToArray(), File.ReadAllBytes(target)); // UTF-8 without a byte-order mark
        AtomicFile.WriteAllText(target, "x", Encoding.UTF8);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'x' }, File.ReadAllBytes(target));

        Assert.Equal([target], Directory.GetFiles(Path.GetDirectoryName(target)!));
    }
}
