namespace Engine.Tests.PlatformLayer;

public class PathGuardTests
{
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
    public void EscapingNamesAreRefusedWithALoggedError(string name)
    {
        using var root = new TempFolder();
        using var log = new ErrorLog();
        Assert.False(PathGuard.TryConfine(root.Path, name, out var full));
        Assert.Equal("", full);
        Assert.Null(PathGuard.Confine(root.Path, name));
        Assert.Contains(log.Errors, e => e.Contains("Refused path") && e.Contains(root.Path));
    }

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
        Assert.StartsWith(root.Path + Path.DirectorySeparatorChar, full);
    }

    [Fact]
    public void ARootWithATrailingSeparatorConfinesTheSameWay()
    {
        using var root = new TempFolder();
        Assert.Equal(Path.Combine(root.Path, "x"), PathGuard.Confine(root.Path + "/", "x"));
        Assert.Null(PathGuard.Confine(root.Path + "/", "/x"));
    }
}
