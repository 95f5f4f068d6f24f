/*
 * Checks the Preferences store and its JSON file: values live in memory under a key with one kind
 * each, reach the disk on Save, and are read again after the persistent folder changes. The file
 * is kept in folder _a, while _b stays empty and serves only for Reload's switch away and back.
 * Damaged files must be copied aside and logged, with the good values still used. The folder path
 * is static, hence the "Folders" collection, which does not run in parallel.
 */
using System.Text.Json;

namespace Engine.Tests.PlatformLayer;

[Collection("Folders")]
public sealed class PreferencesTests : IDisposable
{
    readonly TempFolder _a = new(), _b = new();

    public PreferencesTests() => Folders.PersistentDataPath = _a.Path;

    public void Dispose()
    {
        EngineWorld.Reset();
        _a.Dispose();
        _b.Dispose();
    }

    // Switching the folder away and back makes the store read the file again.
    void Reload()
    {
        Folders.PersistentDataPath = _b.Path;
        // The store looks at the folder only when it is used, so this read is needed: it makes the
        // store load the empty _b, and the return to _a then counts as a change.
        Assert.False(Preferences.HasKey("login_username"));
        Folders.PersistentDataPath = _a.Path;
    }

    [Fact]
    public void ValuesRoundTripThroughTheFile()
    {
        Preferences.SetInt("init_width", 1280);
        Preferences.SetFloat("CHECK_SCORE", 0.1f);
        // JSON numbers cannot express NaN, so this value needs a form of its own in the file.
        Preferences.SetFloat("odd", float.NaN);
        Preferences.SetString("login_username", "玩家 \"one\"");
        Preferences.SetString("gone", "x");
        Preferences.DeleteKey("gone");
        Preferences.Save();

        var file = Path.Combine(_a.Path, Preferences.FileName);
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(file)))
            Assert.Equal(1280, doc.RootElement.GetProperty("ints").GetProperty("init_width").GetInt32());
        // Saving must leave no temporary or backup file beside the preferences.
        Assert.Equal([file], Directory.GetFiles(_a.Path));

        Reload();
        Assert.Equal(1280, Preferences.GetInt("init_width"));
        Assert.Equal(0.1f, Preferences.GetFloat("CHECK_SCORE"));
        Assert.True(float.IsNaN(Preferences.GetFloat("odd")));
        Assert.Equal("玩家 \"one\"", Preferences.GetString("login_username"));
        Assert.False(Preferences.HasKey("gone"));
    }

    [Fact]
    public void AKeyReadAsAnotherKindGivesTheDefault()
    {
        Preferences.SetString("fenbianlv", "2");
        // The text "2" is not converted to a number; a key of another kind reads as if it were
        // missing.
        Assert.Equal(7, Preferences.GetInt("fenbianlv", 7));
        Assert.Equal(0f, Preferences.GetFloat("fenbianlv"));
        Preferences.SetInt("fenbianlv", 2);  // a new kind replaces the old value
        Assert.Equal(2, Preferences.GetInt("fenbianlv"));
        Assert.Equal("", Preferences.GetString("fenbianlv"));
        Assert.Equal("d", Preferences.GetString("missing", "d"));
    }

    [Fact]
    public void UnsavedChangesAreNotOnDiskAndDeleteAllIsSaved()
    {
        Preferences.SetInt("IS_CHECK", 1);
        Reload();
        Assert.False(Preferences.HasKey("IS_CHECK"));

        // The value has to be on disk first, or the check after DeleteAll would pass without
        // anything having been deleted there.
        Preferences.SetInt("IS_CHECK", 1);
        Preferences.Save();
        Preferences.DeleteAll();
        Preferences.Save();
        Reload();
        Assert.False(Preferences.HasKey("IS_CHECK"));
    }

    [Fact]
    public void AnUnreadableFileIsLoggedKeptAsideAndNotLost()
    {
        var file = _a.File(Preferences.FileName, "{ not json");
        Reload();
        // Starting the log after Reload is early enough, since the file is read only at the GetInt
        // below.
        using var log = new ErrorLog();
        Assert.Equal(5, Preferences.GetInt("init_width", 5));
        Assert.True(log.Any("unreadable"));
        Assert.Equal("{ not json", File.ReadAllText(file + ".bad"));
    }

    [Fact]
    public void OneBadValueIsDroppedAloneAndTheFileIsKeptWithoutOverwritingAnEarlierCopy()
    {
        // Four values do not fit their group: 1e40 is beyond an int, "x" is text among ints, [1]
        // is an array among floats, and 7 is a number among strings. The text "NaN" is a valid
        // float here.
        const string text = "{\"ints\":{\"w\":800,\"big\":1e40,\"t\":\"x\"},\"floats\":{\"v\":0.5,\"n\":\"NaN\",\"z\":[1]},\"strings\":{\"name\":\"kim\",\"s\":7}}";
        var file = _a.File(Preferences.FileName, text);
        // The name ".bad" is taken, so the new copy must go to ".bad.1".
        File.WriteAllText(file + ".bad", "earlier");
        Reload();
        using var log = new ErrorLog();

        Assert.Equal(800, Preferences.GetInt("w"));
        Assert.Equal(0.5f, Preferences.GetFloat("v"));
        Assert.True(float.IsNaN(Preferences.GetFloat("n")));
        Assert.Equal("kim", Preferences.GetString("name"));
        foreach (var dropped in new[] { "big", "t", "z", "s" })
        {
            Assert.False(Preferences.HasKey(dropped));
            Assert.True(log.Any("\"" + dropped + "\""));
        }
        Assert.Equal("earlier", File.ReadAllText(file + ".bad"));
        Assert.Equal(text, File.ReadAllText(file + ".bad.1"));
    }

    [Fact]
    public void AFifoInPlaceOfTheFileIsNotOpened()
    {
        if (OperatingSystem.IsWindows()) return;
        var file = Path.Combine(Folders.PersistentDataPath, Preferences.FileName);
        // Opening a FIFO to read normally blocks until a writer appears, so a store that opened it
        // would hang here rather than fail.
        System.Diagnostics.Process.Start("mkfifo", file)!.WaitForExit();
        Reload();
        using var log = new ErrorLog();
        Assert.Equal(5, Preferences.GetInt("init_width", 5));
        Assert.True(log.Any("not a regular file"));
    }
}
