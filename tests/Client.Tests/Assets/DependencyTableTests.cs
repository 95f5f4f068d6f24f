/*
 * Checks how CDependenceManager reads its table, answers from it to C# and Lua, and chooses
 * between a downloaded and a built-in copy. The layout tests pass bytes straight to Parse, and the
 * lookup test fills the manager through ReadJson. The start tests write the built-in copy and put
 * a fake in place of the downloads; the phone test keeps the fake's callbacks and calls them
 * itself to decide how the download ends.
 */
using System.Text;
using Engine;

namespace Client.Tests.Assets;

[Collection("Loaders")]
public class DependencyTableTests : IDisposable
{
    /// <summary>
    /// Desktop is the starting platform; the phone test switches Platform.Current before it calls
    /// Init.
    /// </summary>
    readonly AssetTestEnv _env = new(RuntimePlatform.Windows);

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// The reader goes line by line, so each key, item and closing bracket has its own line.
    /// </summary>
    const string Table = "{\n\"a.asset\":[\n\"b.asset\",\n\"c.asset\"\n],\n\"d.asset\":[\n\"e.asset\"\n]\n}\n";

    static Dictionary<string, List<string>> Parse(string text, bool bom = false) =>
        CDependenceManager.Parse([.. (bom ? Encoding.UTF8.GetPreamble() : []), .. Encoding.UTF8.GetBytes(text)]);

    [Theory]
    [InlineData(false, "\n")]
    [InlineData(true, "\r\n")]
    [InlineData(true, "\r")]
    public void The_table_reads_with_or_without_a_byte_order_mark_and_any_line_end(bool bom, string lineEnd)
    {
        // The constant holds only line feeds, so the replacement gives the whole table one kind of
        // line end, including a lone carriage return.
        var t = Parse(Table.Replace("\n", lineEnd), bom);
        Assert.Equal(["a.asset", "d.asset"], t.Keys.Order());
        Assert.Equal(["b.asset", "c.asset"], t["a.asset"]);
        Assert.Equal(["e.asset"], t["d.asset"]);
    }

    [Fact]
    public void Layout_rules_repeated_keys_empty_lines_and_broken_lines()
    {
        // A repeated key replaces the earlier list and does not add to it: "b.asset" is gone.
        Assert.Equal(["z.asset"], Parse("{\n\"a.asset\":[\n\"b.asset\"\n],\n\"a.asset\":[\n\"z.asset\"\n]\n}")["a.asset"]);
        // An empty line ends the reading, so "d.asset" after it is not in the table.
        Assert.Equal(["a.asset"], Parse("{\n\"a.asset\":[\n\"b.asset\"\n],\n\n\"d.asset\":[\n\"e.asset\"\n]\n}").Keys);
        // An empty list on one line leaves its key open until the next closing bracket.
        var open = Parse("{\n\"a.asset\":[],\n\"x.asset\"\n],\n\"d.asset\":[\n\"e.asset\"\n]\n}");
        Assert.Equal(["x.asset"], open["a.asset"]);
        // Items that come before any key are dropped, and an unquoted line inside a list is
        // skipped while the list goes on.
        var broken = Parse("{\n[\n\"lost.asset\"\n]\n\"a.asset\":[\nnot quoted\n\"b.asset\"\n]\n}");
        Assert.Equal(["a.asset"], broken.Keys);
        Assert.Equal(["b.asset"], broken["a.asset"]);
        Assert.Empty(Parse(""));
    }

    [Fact]
    public void Dependencies_list_the_direct_needs_then_the_name()
    {
        var m = CDependenceManager.getInstance();
        m.ReadJson(Encoding.UTF8.GetBytes(Table));
        // The asked name comes last, so a loader that follows the list has the needs ready before
        // the asset itself. The extension is optional. "b.asset" occurs only as an item, never as
        // a key, so asking for it gives null.
        Assert.Equal(["b.asset", "c.asset", "a.asset"], m.GetDependencies("a")!);
        Assert.Equal(["b.asset", "c.asset", "a.asset"], m.GetDependencies("a.asset")!);
        Assert.Null(m.GetDependencies("b")!);

        using var runtime = new Scripting.ScriptRuntime();
        ClientServices.Current.Scripts = new ScriptGateFake { Runtime = runtime };
        // The Lua table needs the runtime set just above. It counts from 1, and an unknown name
        // gives an empty table where the C# call gives null.
        using var t = m.GetDependenciesByLua("a")!;
        Assert.Equal(3, t.Length);
        Assert.Equal("b.asset", t[1]);
        Assert.Equal("a.asset", t[3]);
        using var none = m.GetDependenciesByLua("b")!;
        Assert.Equal(0, none.Length);
    }

    [Fact]
    public void Desktop_start_reads_the_built_in_copy_and_finishes_once()
    {
        AssetTestEnv.WriteFile(Path.Combine(_env.Resources, "txt", "tb_asset_dependency_data.json"), Table);
        int finished = 0;
        var m = CDependenceManager.getInstance();
        // The fake throws, so any attempt to download on the desktop fails the test. Init calls
        // back before it returns.
        ClientServices.Current.AssetDownloads = new AssetDownloadsFake((_, _, _, _) => throw new InvalidOperationException("must not download"));
        m.Init(() => finished++);
        Assert.Equal(1, finished);
        Assert.Equal(["e.asset", "d.asset"], m.GetDependencies("d")!);
        m.OnComplete(); // a late completion calls nobody
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Phones_take_the_downloaded_table_and_fall_back_to_the_built_in_copy()
    {
        Platform.Current = RuntimePlatform.Android;
        AssetTestEnv.WriteFile(Path.Combine(_env.Resources, "txt", "tb_asset_dependency_data.json"), Table);
        string[]? asked = null;
        EVENT_VOID? complete = null;
        EVENT_ELEMENT_ASSETS_ERROR? error = null;
        // The fake only stores what it is given and never completes by itself, which is why the
        // count stays at 0 after Init.
        ClientServices.Current.AssetDownloads = new AssetDownloadsFake((files, _, e, c) => { asked = files; error = e; complete = c; });
        var m = CDependenceManager.getInstance();

        int finished = 0;
        m.Init(() => finished++);
        Assert.Equal(["tb_asset_dependency_data.json"], asked!);
        Assert.Equal(0, finished);
        // The file must be in the bundle folder before the completion is called, because that is
        // when it is read. "new.asset" is missing from the built-in table, so finding it proves
        // which copy was used.
        AssetTestEnv.WriteFile(GlobalPath.PATH_ASSETBUNDLE + m.jsonName, "{\n\"new.asset\":[\n\"x.asset\"\n]\n}\n");
        complete!();
        Assert.Equal(1, finished);
        Assert.Equal(["x.asset", "new.asset"], m.GetDependencies("new")!);

        m.Init(() => finished++);
        File.Delete(GlobalPath.PATH_ASSETBUNDLE + m.jsonName);
        complete!(); // finished, but the file is gone: the built-in copy is read
        Assert.Equal(2, finished);
        // The table read before held only "new.asset", so an answer for "a" shows that the
        // built-in copy was read.
        Assert.NotNull(m.GetDependencies("a")!);

        m.Init(() => finished++);
        // A failed download still finishes the start, once, and leaves the error code in the log;
        // the game would otherwise wait for a table that never comes.
        error!(404);
        Assert.Equal(3, finished);
        Assert.True(_env.Logged(LogType.Log, "下载资源依賴表失败：404"));
    }
}
