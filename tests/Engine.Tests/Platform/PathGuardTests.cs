/*
 * Exercises PathGuard, which turns a name into a full path under a root folder or refuses it. On
 * refusal TryConfine returns false with an empty path, Confine returns null, and an error naming
 * the root is logged. The tests go from names refused by their text alone, through names that are
 * tidied and accepted, to symbolic links on disk, where the text looks harmless and the link's
 * target decides.
 */
namespace Engine.Tests.PlatformLayer;

public class PathGuardTests
{
    /// <summary>
    /// Both slashes count as separators on every system, so "..\\x" is refused on Linux too, where
    /// a backslash is an ordinary character in file names. "a/../../x" goes down one level and up
    /// two, ending above the root. "C:x" names a drive without any slash. Control characters and
    /// the empty name are refused as well.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("../x")]
    [InlineData("a/../../x")]
    [InlineData("..\\x")]
    [InlineData("a\\..\\..\\x")]
    [InlineData("/x")]
    [InlineData("\\x")]
    [InlineData("/etc/passwd")]
    [InlineData("C:x")]
    [InlineData("c:\\windows\\x")]
    [InlineData("a\0b")]
    [InlineData("")]
    [InlineData("name\r\nHost: evil")]
    [InlineData("a\nb.asset")]
    [InlineData("tab\there")]
    public void EscapingNamesAreRefusedWithALoggedError(string name)
    {
        using var root = new TempFolder();
        using var log = new ErrorLog();
        Assert.False(PathGuard.TryConfine(root.Path, name, out var full));
        Assert.Equal("", full);
        Assert.Null(PathGuard.Confine(root.Path, name));
        Assert.Contains(log.Errors, e => e.Contains("Refused path") && e.Contains(root.Path));
    }

    /// <summary>
    /// Only a segment that is exactly ".." climbs, so "..." and "a..b" are plain names. A "."
    /// segment and a doubled slash drop out.
    /// </summary>
    [Theory]
    [InlineData("a.txt", "a.txt")]
    [InlineData("lua/main.lua", "lua/main.lua")]
    [InlineData("lua\\ui\\view.lua", "lua/ui/view.lua")]
    [InlineData("./a.txt", "a.txt")]
    [InlineData("...", "...")]
    [InlineData("a..b/c", "a..b/c")]
    [InlineData("a//b", "a/b")]
    public void PlainNamesStayUnderTheRoot(string name, string expected)
    {
        using var root = new TempFolder();
        Assert.True(PathGuard.TryConfine(root.Path, name, out var full));
        Assert.Equal(Path.GetFullPath(Path.Combine(root.Path, expected)), full);
        // The separator belongs to the prefix; without it a sibling folder whose name begins with
        // the root's name would pass.
        Assert.StartsWith(root.Path + Path.DirectorySeparatorChar, full);
    }

    [Fact]
    public void ARootWithATrailingSeparatorConfinesTheSameWay()
    {
        using var root = new TempFolder();
        Assert.Equal(Path.Combine(root.Path, "x"), PathGuard.Confine(root.Path + "/", "x"));
        Assert.Null(PathGuard.Confine(root.Path + "/", "/x"));
    }

    [Fact]
    public void A_link_planted_in_the_folder_cannot_lead_outside_it()
    {
        // Creating links on Windows can need extra rights, so there the test ends at once and
        // counts as passed.
        if (OperatingSystem.IsWindows()) return;
        using var root = new TempFolder();
        using var outside = new TempFolder();
        File.WriteAllText(Path.Combine(outside.Path, "secret.txt"), "kept");
        Directory.CreateDirectory(Path.Combine(root.Path, "real"));
        Directory.CreateSymbolicLink(Path.Combine(root.Path, "out"), outside.Path);           // a folder link
        File.CreateSymbolicLink(Path.Combine(root.Path, "real", "f.txt"), Path.Combine(outside.Path, "secret.txt")); // a file link
        // A relative link is resolved from the folder that holds it; both temporary folders share
        // a parent, so one ".." is enough to reach the other.
        Directory.CreateSymbolicLink(Path.Combine(root.Path, "up"), "../" + Path.GetFileName(outside.Path)); // relative
        Directory.CreateSymbolicLink(Path.Combine(root.Path, "inner"), "real");                 // stays inside
        // A link to itself never resolves, so it must be refused rather than followed without end.
        Directory.CreateSymbolicLink(Path.Combine(root.Path, "loop"), Path.Combine(root.Path, "loop"));

        using var log = new ErrorLog();
        foreach (var name in new[] { "out/secret.txt", "out/new.txt", "real/f.txt", "up/secret.txt", "loop/x" })
            Assert.Null(PathGuard.Confine(root.Path, name));
        // One error for each name, "out/new.txt" included: that file does not exist, but the link
        // above it is still followed.
        Assert.Equal(5, log.Errors.Count(e => e.Contains("Refused path")));
        Assert.Contains(log.Errors, e => e.Contains("a link inside the folder leads outside it"));

        // The link stays inside the root, so it is allowed, and the result keeps the link's name
        // instead of the folder it leads to.
        Assert.Equal(Path.Combine(root.Path, "inner", "new.txt"), PathGuard.Confine(root.Path, "inner/new.txt"));
        Assert.Equal(Path.Combine(root.Path, "real", "a", "b"), PathGuard.Confine(root.Path, "real/a/b"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(outside.Path, "secret.txt")));
    }

    [Fact]
    public void A_root_reached_through_a_link_still_confines()
    {
        if (OperatingSystem.IsWindows()) return;
        using var real = new TempFolder();
        using var holder = new TempFolder();
        var linkedRoot = Path.Combine(holder.Path, "root");
        Directory.CreateSymbolicLink(linkedRoot, real.Path);
        // The root's own link must not count as leading outside, or nothing under such a root
        // could be opened. The result is built on the root as given.
        Assert.Equal(Path.Combine(linkedRoot, "a.txt"), PathGuard.Confine(linkedRoot, "a.txt"));
        Assert.Null(PathGuard.Confine(linkedRoot, "../x"));
    }
}
