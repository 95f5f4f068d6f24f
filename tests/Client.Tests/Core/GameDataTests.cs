/*
 * Checks GameData, a key-value store with two tables: a source table from the built-in resource
 * and a local table backed by data_game.txt in the persistent folder. Tests fill the local table
 * through StoreWith or write the file by hand, call Init, and compare lookups, the file and the
 * log. ClientState.Reset plays the part of a process restart, after which Init reads from disk
 * again. The later tests damage, replace or block the files to pin the fallback to the built-in
 * content.
 */
using System.Text.Json.Nodes;
using Engine;

namespace Client.Tests.Core;

[Collection("CoreServices")]
public sealed class GameDataTests : IDisposable
{
    /// <summary>
    /// Mixes strings, integers, a boolean and a decimal with a trailing zero, so that a comparison
    /// of the two tables covers each of these kinds.
    /// </summary>
    const string BuiltIn = "{\"bigVersion\":\"3\",\"miniVersion\":12,\"auditVersion\":\"1.0.0.2345\",\"hotfix_flag\":true,\"ratio\":1.50,\"debug_log_local\":1}";
    readonly CoreTestEnv _env = new(BuiltIn);

    public void Dispose() => _env.Dispose();

    string LocalFile => Path.Combine(_env.Persistent, "data_game.txt");
    static JsonObject ReadObject(string path) => (JsonObject)JsonNode.Parse(File.ReadAllText(path))!;

    [Fact]
    public void FirstStartWritesTheBuiltInContentAndBothTablesAgree()
    {
        bool called = false;
        var data = GameData.getInstance();
        data.Init(() => called = true);

        // No frame is stepped in between, so the callback has run by the time Init returns.
        Assert.True(called);
        // DeepEquals compares the JSON values and not the text, so the written file may be laid
        // out differently from the resource.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(BuiltIn), ReadObject(LocalFile)));
        foreach (var key in ReadObject(LocalFile).Select(p => p.Key))
            Assert.Equal(data.GetSourceValue(key), data.GetLocalValue(key));
        Assert.True(_env.Logged(LogType.Log, "GameData.Init"));
        Assert.True(_env.Logged(LogType.Log, "WriteFile: " + GlobalPath.PATH_GAME_DATA_ROOT));
        Assert.True(_env.Logged(LogType.Log, "GameData.WriteFile Succeed"));
    }

    /// <summary>
    /// Lookups return text whatever the JSON type: a number loses trailing zeros (1.50 gives "1.5",
    /// 2.0 gives "2"), a boolean takes the .NET spelling "True", and a JSON null reads like a
    /// missing key.
    /// </summary>
    [Theory]
    [InlineData("\"x\"", "x")]
    [InlineData("25", "25")]
    [InlineData("-3", "-3")]
    [InlineData("1.5", "1.5")]
    [InlineData("1.50", "1.5")]
    [InlineData("2.0", "2")]
    [InlineData("true", "True")]
    [InlineData("false", "False")]
    [InlineData("null", null)]
    [InlineData("\"中文\"", "中文")]
    public void ValuesAreHandedOutAsText(string json, string? text)
    {
        // Written before Init, so the value comes through the file parser and not through Save.
        CoreTestEnv.WriteFile(LocalFile, "{\"k\":" + json + "}");
        var data = GameData.getInstance();
        data.Init(null);
        Assert.Equal(text, data.GetLocalValue("k"));
    }

    [Theory]
    [InlineData(1, "1")]
    [InlineData(9L, "9")]
    [InlineData(1.5, "1.5")]
    [InlineData(2.0, "2")]
    [InlineData(true, "True")]
    [InlineData("abc", "abc")]
    public void SavedValuesReadBackAsText(object value, string text)
    {
        var data = CoreTestEnv.StoreWith(("k", value));
        // Checked before and after the trip through the file, because the value in memory and the
        // parsed one must give the same text: the double 2.0 reads "2" both times.
        Assert.Equal(text, data.GetLocalValue("k"));

        ClientState.Reset(); // a new process reads the same from the file
        GameData.getInstance().Init(null);
        Assert.Equal(text, GameData.getInstance().GetLocalValue("k"));
    }

    [Fact]
    public void SaveDeleteAndReplaceTouchOnlyTheLocalTable()
    {
        var data = CoreTestEnv.StoreWith(("pc_download", 1));
        Assert.Equal("1", data.GetLocalValue("pc_download"));
        Assert.Null(data.GetSourceValue("pc_download"));

        // The local table becomes a copy of the source table, so a key that exists only locally,
        // such as pc_download, is lost.
        data.ReplaceSourceToLocal();
        Assert.Null(data.GetLocalValue("pc_download"));
        data.Save(GameData.key_bigVersion, 9);
        Assert.Equal("9", data.GetLocalValue("bigVersion"));
        Assert.Equal("3", data.GetSourceValue("bigVersion"));
        // The raw JSON is 9 without quotes, so Save keeps a number as a number in the file
        // although lookups hand out text.
        Assert.Equal("9", ReadObject(LocalFile)["bigVersion"]!.ToJsonString());

        data.Delete("bigVersion");
        // A deleted key reads as null; the lookup does not fall back to the source table, which
        // still holds "3".
        Assert.Null(data.GetLocalValue("bigVersion"));
        Assert.Equal("3", data.GetSourceValue("bigVersion"));
        Assert.False(ReadObject(LocalFile).ContainsKey("bigVersion"));
    }

    [Fact]
    public void DeleteOfAnAbsentKeyStillRewritesTheFile()
    {
        var data = CoreTestEnv.StoreWith();
        // Overwrites the file behind the store's back. The built-in content returning below shows
        // that Delete writes out the table in memory without reading the file first.
        File.WriteAllText(LocalFile, "stale");
        data.Delete("no such key");
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(BuiltIn), ReadObject(LocalFile)));
    }

    [Fact]
    public void LogSwitchReadsTrueOnlyForABoolean()
    {
        var data = CoreTestEnv.StoreWith(("debug_log_https", true));
        Assert.Equal("True", data.GetLocalValue("debug_log_https"));
        Assert.Equal("1", data.GetLocalValue("debug_log_local")); // the number 1 stays "1"
    }

    [Fact]
    public void WindowsEditionReadsTheStreamingFileUntilItHasWrittenThePersistentOne()
    {
        // Set before StoreWith, so that the first Init already runs as the Windows edition.
        Platform.Current = RuntimePlatform.Windows;
        var data = CoreTestEnv.StoreWith(("bigVersion", "8"));
        Assert.Equal("8", ReadObject(LocalFile)["bigVersion"]!.GetValue<string>());

        // What a start wrote is what the next start reads (a reached hot-update version stays).
        ClientState.Reset();
        data = GameData.getInstance();
        data.Init(null);
        Assert.Equal("8", data.GetLocalValue("bigVersion"));

        // Before the first write, the streaming folder's file is read, and not copied by reading.
        File.Delete(LocalFile);
        // The value 5 differs from the built-in 3 and from the 8 saved earlier, so reading "5"
        // proves that it came from the streaming folder.
        CoreTestEnv.WriteFile(Path.Combine(_env.Streaming, "data_game.txt"), "{\"bigVersion\":\"5\"}");
        ClientState.Reset();
        data = GameData.getInstance();
        data.Init(null);
        Assert.Equal("5", data.GetLocalValue("bigVersion"));
        Assert.False(File.Exists(LocalFile));
    }

    /// <summary>
    /// Covers a cut-off object, a root that is not an object, an empty file, and duplicate keys at
    /// the top and one level down. The last two count as damage too, instead of one of the values
    /// winning.
    /// </summary>
    [Theory]
    [InlineData("{\"bigVersion\": ")]
    [InlineData("[1,2]")]
    [InlineData("")]
    [InlineData("{\"bigVersion\":\"5\",\"miniVersion\":\"1\",\"bigVersion\":\"6\"}")] // a duplicate key
    [InlineData("{\"bigVersion\":{\"a\":1,\"a\":2}}")] // a duplicate key one level down
    public void AnUnreadableLocalFileIsTreatedAsMissingAndKeptAside(string content)
    {
        CoreTestEnv.WriteFile(LocalFile, content);
        var data = GameData.getInstance();
        data.Init(null);

        Assert.True(_env.Logged(LogType.Error, "GameData: the local data \"" + LocalFile + "\" is unreadable"));
        // The built-in "3" is used, not the "5" or "6" that could be picked out of the damaged
        // text.
        Assert.Equal("3", data.GetLocalValue("bigVersion"));
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(BuiltIn), ReadObject(LocalFile)));
        // The damaged text is kept unchanged next to the store, since the store itself has been
        // overwritten with the defaults.
        Assert.Equal(content, File.ReadAllText(LocalFile + ".bad"));
    }

    [Fact]
    public void ADamagedStoreOnEveryStartKeepsEachCopyAndAnswersEveryLookup()
    {
        const string first = "{\"bigVersion\":\"5\",\"bigVersion\":\"6\"}";
        const string second = "{\"miniVersion\":\"2\",\"miniVersion\":\"2\"}";
        foreach (var content in new[] { first, second })
        {
            CoreTestEnv.WriteFile(LocalFile, content);
            // Without the reset, the second round would keep the instance that has already loaded
            // the first file.
            ClientState.Reset();
            var data = GameData.getInstance();
            data.Init(null);
            // The key packgeType is absent from the built-in content, so this also covers a lookup
            // that answers null from both tables.
            foreach (var key in new[] { "bigVersion", "miniVersion", "auditVersion", "packgeType" })
                Assert.Equal(data.GetSourceValue(key), data.GetLocalValue(key)); // no lookup throws
        }
        Assert.Equal(first, File.ReadAllText(LocalFile + ".bad"));
        // The name ending in .bad was taken in the first round, so the second copy gets a number
        // and the first one survives.
        Assert.Equal(second, File.ReadAllText(LocalFile + ".bad.1"));
    }

    [Fact]
    public void AFifoInPlaceOfTheStoreIsNotOpened()
    {
        // There is no mkfifo on Windows, so the test ends there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Path.GetDirectoryName(LocalFile)!);
        // Waits for the tool to finish, so that the FIFO exists before Init looks at the path.
        System.Diagnostics.Process.Start("mkfifo", LocalFile)!.WaitForExit();
        var data = GameData.getInstance();
        data.Init(null); // would wait for a writer if it opened the FIFO

        Assert.True(_env.Logged(LogType.Error, "is not a regular file"));
        Assert.Equal("3", data.GetLocalValue("bigVersion"));
        Assert.True(FileKind.IsRegularFile(LocalFile)); // replaced by the written defaults
    }

    [Fact]
    public void AMissingBuiltInResourceIsLoggedAndAnswersNothing()
    {
        // Removed before StoreWith, which runs the first load; afterwards the source table would
        // already be filled.
        File.Delete(Path.Combine(_env.Resources, "txt", "data_game.txt"));
        var data = CoreTestEnv.StoreWith(("bigVersion", "2"));

        // The path and "fail." are joined without a space in the logged message, and the expected
        // text has to match that exactly.
        Assert.True(_env.Logged(LogType.Error, "Load Path: txt/data_gamefail."));
        Assert.Null(data.GetSourceValue("bigVersion"));
        Assert.Equal("2", data.GetLocalValue("bigVersion"));
        Assert.Equal("", GameData.GetIOSStreamingAssetKey());
    }

    [Fact]
    public void AFailedWriteIsLoggedLeavesNoTemporaryFileAndKeepsTheTable()
    {
        var data = CoreTestEnv.StoreWith();
        File.Delete(LocalFile);
        Directory.CreateDirectory(LocalFile); // the target cannot be replaced
        // StoreWith has already logged a successful write, which would make the check for a
        // missing "Succeed" line fail.
        _env.ClearLog();

        data.Save("k", "v");

        Assert.True(_env.Logged(LogType.Error, "GameData.WriteFile failed: " + LocalFile));
        Assert.False(_env.Logged(LogType.Log, "GameData.WriteFile Succeed"));
        // The table in memory takes the new value even though it could not be written.
        Assert.Equal("v", data.GetLocalValue("k"));
        // The blocking folder is the single entry left, so the failed write has cleaned up after
        // itself.
        Assert.Equal([LocalFile], Directory.GetFileSystemEntries(_env.Persistent));
    }

    /// <summary>
    /// A version shorter than four characters is returned whole, as "12" shows, instead of failing
    /// on the cut.
    /// </summary>
    [Theory]
    [InlineData("1.0.0.2345", "2345")]
    [InlineData("12", "12")]
    public void StreamingAssetKeyIsTheLastFourCharacters(string audit, string key)
    {
        File.WriteAllText(Path.Combine(_env.Resources, "txt", "data_game.txt"), "{\"auditVersion\":\"" + audit + "\"}");
        GameData.getInstance().Init(null);
        Assert.Equal(key, GameData.GetIOSStreamingAssetKey());
    }

    [Fact]
    public void TheShippedDefaultsHoldEveryNamedKey()
    {
        // Climbs from the test binaries to the first folder that has a "content" folder.
        // GetDirectoryName gives null above the drive root, which ends the loop and fails the next
        // assertion.
        var root = AppContext.BaseDirectory;
        while (root != null && !Directory.Exists(Path.Combine(root, "content"))) root = Path.GetDirectoryName(root);
        Assert.NotNull(root);
        var shipped = ReadObject(Path.Combine(root, "content", "txt", "data_game.txt"));
        string[] keys =
        [
            GameData.key_bigVersion, GameData.key_miniVersion, GameData.key_auditVersion, GameData.key_bundleVersionCode,
            GameData.key_hotfix_flag, GameData.key_packgeType, GameData.key_platformMacro, GameData.key_subpackageIndex,
            GameData.key_subpackageTotal, GameData.key_debug_log_local, GameData.key_debug_log_https,
            GameData.key_external_test, GameData.key_external_channel_id, GameData.key_internal_channel_id,
        ];
        // The key is passed as the failure message too, so a failing run names the missing key.
        Assert.All(keys, k => Assert.True(shipped.ContainsKey(k), k));
    }
}
