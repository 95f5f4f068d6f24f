/*
 * Checks Resources, which finds an entry under the resources folder by a path that may leave out
 * the extension, and loads it as text, bytes or a type with a registered loader. The constructor
 * lays out a small store with awkward cases: two files sharing a stem, dots inside a name, a
 * capital letter and a byte-order mark. Each test then reads through the static
 * Folders.ResourcesPath, which Dispose resets before the store is deleted.
 */
namespace Engine.Tests.PlatformLayer;

/// <summary>
/// Groups the tests that repoint the static Folders paths, so that no other test runs beside them
/// and sees the wrong folder.
/// </summary>
[CollectionDefinition("Folders", DisableParallelization = true)]
public class FoldersCollection;

[Collection("Folders")]
public sealed class ResourcesTests : IDisposable
{
    readonly TempFolder _store = new();

    public ResourcesTests()
    {
        Folders.ResourcesPath = _store.Path;
        _store.File("txt/data_game.txt", "{\"ver\":1}");
        _store.File("luaScript/main.lua", "function main() end");
        _store.File("luaScript/ui.view.lua.txt", "view");
        _store.File("ui/ui_trans.bytes", "bytes");
        _store.File("ui/ui_trans.txt", "text wins");
        _store.File("tex/Logo.png", "png");
        // Without a text argument File only prepares the folder and returns the path, so the raw
        // bytes can be written here.
        File.WriteAllBytes(_store.File("txt/bom"), [0xEF, 0xBB, 0xBF, (byte)'o', (byte)'k']);
        _store.File("secret.txt", "outside"); // reachable only by its own name, never by climbing
    }

    public void Dispose()
    {
        EngineWorld.Reset();
        _store.Dispose();
    }

    /// <summary>
    /// When two files match, as for "ui/ui_trans", .txt wins over .bytes. In
    /// "luaScript/ui.view.lua" the ".lua" is part of the stem, and .txt is the extension left out.
    /// "tex/logo" finds Logo.png despite the case.
    /// </summary>
    [Theory]
    [InlineData("txt/data_game", "{\"ver\":1}")]
    [InlineData("txt/data_game.txt", "{\"ver\":1}")]
    [InlineData("luaScript/main", "function main() end")]
    [InlineData("luaScript/main.lua", "function main() end")]
    [InlineData("luaScript/ui.view.lua", "view")]
    [InlineData("ui/ui_trans", "text wins")]
    [InlineData("txt\\data_game", "{\"ver\":1}")]
    [InlineData("tex/logo", "png")]
    [InlineData("txt/bom", "ok")]
    public void FindsEntriesByPathWithoutExtension(string path, string expected)
    {
        Assert.True(Resources.Exists(path));
        Assert.Equal(expected, Resources.LoadText(path));
        Assert.Equal(expected, Resources.Load<string>(path));
    }

    [Fact]
    public void MissingAndEscapingNamesGiveNull()
    {
        using var log = new ErrorLog();
        Assert.False(Resources.Exists("txt/nothing"));
        Assert.Null(Resources.LoadBytes("txt/nothing"));
        Assert.Null(Resources.LoadText("luaScript"));  // a folder is not an entry
        // This file has nothing before its dot, so the empty name in "txt/" would match it if
        // empty names were let through.
        _store.File("txt/.hidden", "x");
        Assert.Null(Resources.LoadText("txt/"));
        // A missing entry is an ordinary answer and logs nothing; only a name that tries to climb
        // out does.
        Assert.Empty(log.Errors);

        // With the root moved down to "txt", secret.txt really exists one level up, so the null
        // comes from refusal and not from absence.
        Folders.ResourcesPath = Path.Combine(_store.Path, "txt");
        Assert.Null(Resources.LoadText("../secret"));
        Assert.Null(Resources.LoadText("/etc/hostname"));
        Assert.True(log.Any("../secret"));
    }

    sealed record Template(string Path, string Text);

    [Fact]
    public void RegisteredLoadersServeTheirType()
    {
        Resources.RegisterLoader(p => Resources.LoadText(p) is { } t ? new Template(p, t) : null);
        // Loaders are registered statically, so the finally block removes this one even when an
        // assertion fails.
        try
        {
            Assert.Equal(new Template("ui/ui_trans", "text wins"), Resources.Load<Template>("ui/ui_trans"));
            Assert.Null(Resources.Load<Template>("ui/missing"));
            Assert.Equal("bytes"u8.ToArray(), Resources.Load<byte[]>("ui/ui_trans.bytes"));
            Assert.IsType<Template>(Resources.Load("ui/ui_trans", typeof(object)));
        }
        finally { Resources.UnregisterLoader<Template>(); }
        Assert.Null(Resources.Load<Template>("ui/ui_trans"));
    }
}
