/*
 * Checks two listeners to the engine's log messages: the DB component, which appends to
 * output_log.txt, and the ShowDebugInPhone console, which sorts messages into lists and saves
 * errors to outLog.txt. Each fixture creates its component and steps one frame before anything is
 * logged. DB writes while the message is being handled, so its tests read the file at once; the
 * console queues error texts in a static list until a later frame, so its tests step first.
 * Teardown resets the frame loop.
 */
using System.Text;
using Engine;

namespace Client.Tests.Core;

[Collection("CoreServices")]
public sealed class LogComponentTests : IDisposable
{
    /// <summary>
    /// Has no time zone, so ToUniversalTime takes it as local time. Turned back into local time it
    /// reads 14:37:36 on any machine, whatever its zone.
    /// </summary>
    static readonly DateTime When = new(2026, 12, 27, 14, 37, 36);
    readonly CoreTestEnv _env = new();
    readonly FrameDriver _driver = new(0.1f);

    public LogComponentTests()
    {
        new FakeWallClock(When.ToUniversalTime()).Install();
        DB.getInstance();
        // A new component listens from its first frame on; without this step the messages of the
        // tests would miss the file.
        _driver.Step();
    }

    public void Dispose()
    {
        // The debug switch is static, so a test that fails while it is off would otherwise silence
        // the tests after it.
        DB.EnableDebug(true);
        FrameLoop.Reset();
        _env.Dispose();
    }

    string LogPath => Path.Combine(_env.Persistent, "output_log.txt");
    /// <summary>
    /// A missing file reads as empty text, so tests can check for the absence of a line before
    /// anything has been written.
    /// </summary>
    string LogText => File.Exists(LogPath) ? Encoding.UTF8.GetString(File.ReadAllBytes(LogPath)) : "";

    [Fact]
    public void ALogLineReachesTheFileWithItsTypeTimeAndEmptyStack()
    {
        DB.Log("hello");
        // The file opens with a UTF-8 byte order mark and a creation header. An entry is the type,
        // then the message, a colon and the stack; DB.Log puts the time and a line break in the
        // message and passes no stack, so the entry ends in a bare colon.
        byte[] expected = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(
            "Create Time =============== 12/27/2026 14:37:36\n\n\nLog 12/27/2026 14:37:36 -> Log: hello\n:")];
        Assert.Equal(expected, File.ReadAllBytes(LogPath));
    }

    [Fact]
    public void AFailingLogWriteIsReportedOnceNotOnEveryMessage()
    {
        Directory.CreateDirectory(LogPath); // the file cannot be opened while a folder holds its name
        _env.ClearLog();
        DB.Log("lost");
        for (int i = 0; i < 20; i++) Debug.LogError("line " + i); // nothing throws
        Assert.Single(_env.Log, l => l.Message.StartsWith("DB: the log file cannot be written", StringComparison.Ordinal));

        Directory.Delete(LogPath);
        // This write succeeds and so ends the run of failures, which is what allows a second
        // report further down.
        Debug.Log("works again");
        Assert.Contains("works again", LogText);
        // The file has to go before a folder can take its name and block the writes again.
        File.Delete(LogPath);
        Directory.CreateDirectory(LogPath);
        _env.ClearLog();
        Debug.Log("fails again");
        Assert.Single(_env.Log, l => l.Message.StartsWith("DB: the log file cannot be written", StringComparison.Ordinal)); // a new run of failures is news
        Directory.Delete(LogPath);
    }

    [Fact]
    public void WithTheSwitchOffOnlyErrorsAndExceptionsAreWritten()
    {
        // Turns off the DB calls themselves, while engine messages still arrive and are then
        // filtered by type.
        DB.IsActive = false;
        _env.ClearLog();
        DB.Log("a");
        DB.LogWarning("b");
        DB.LogError("c");
        Assert.Empty(_env.Log); // the three calls produce nothing at all

        Debug.Log("engine line");
        Debug.LogWarning("engine warning");
        Debug.LogError("engine error");
        Debug.LogException(new InvalidOperationException("engine exception"));

        var text = LogText;
        Assert.DoesNotContain("engine line", text);
        Assert.DoesNotContain("engine warning", text);
        // There is no time in this line because the time is added by the DB calls, not by the code
        // that writes the file.
        Assert.Contains("\nError engine error:", text);
        Assert.Contains("\nException InvalidOperationException: engine exception:", text);
    }

    [Theory]
    [InlineData(RuntimePlatform.Editor, null)]
    [InlineData(RuntimePlatform.Windows, "install")]
    [InlineData(RuntimePlatform.IPhone, "persistent")]
    public void TheFolderDependsOnThePlatform(RuntimePlatform platform, string? folder)
    {
        // Set after the component was created, so the test also shows that the path is not fixed
        // at creation.
        Platform.Current = platform;
        DB.Log("where");
        var expected = folder == null ? "" : Path.Combine(_env.Root, folder, "output_log.txt");
        Assert.Equal(expected, DB.LOG_FILE_PATH);
        if (folder != null) Assert.Contains("-> Log: where", File.ReadAllText(expected));
        else Assert.False(File.Exists(LogPath));
    }

    [Fact]
    public void NestedLogCallsPassThroughLikeAnyOther()
    {
        // The check for "outer" ends the recursion: the "inner" warning comes back to this
        // callback too and must not log again.
        LogCallback nested = (m, _, _) => { if (m.Contains("outer", StringComparison.Ordinal)) DB.LogWarning("inner"); };
        Debug.LogMessageReceived += nested;
        try { DB.Log("outer"); }
        finally { Debug.LogMessageReceived -= nested; }

        var text = LogText;
        Assert.Contains("\nLog 12/27/2026 14:37:36 -> Log: outer\n:", text);
        Assert.Contains("\nWarning 12/27/2026 14:37:36 -> Warning: inner\n:", text);
    }

    [Fact]
    public void EnableDebugSilencesTheCallsAndTheFile()
    {
        DB.EnableDebug(false);
        DB.Log("quiet");
        // Even an engine error is dropped here, unlike with IsActive set to false, which still
        // lets errors reach the file.
        Debug.LogError("quiet engine");
        DB.EnableDebug(true);
        DB.Log("loud");
        Assert.DoesNotContain("quiet", LogText);
        Assert.Contains("loud", LogText);
    }

    [Fact]
    public void TheComponentIsMadeOnceAndStopsListeningWhenDestroyed()
    {
        var db = DB.getInstance();
        Assert.Same(db, DB.getInstance());
        EngineObject.Destroy(db);
        // Destruction takes effect when a frame runs, so the component is given one before the
        // next message.
        _driver.Step();
        DB.Log("after destroy");
        Assert.DoesNotContain("after destroy", LogText);

        var again = DB.getInstance();
        Assert.NotSame(db, again);
        // The replacement is a new component and needs its own first frame before it listens.
        _driver.Step();
        DB.Log("listening again");
        Assert.Contains("listening again", LogText);
    }
}

/// <summary>
/// Shares the collection because the queue mWriteTxt and the engine's log event are static; the
/// queue is emptied both before and after each test.
/// </summary>
[Collection("CoreServices")]
public sealed class LogConsoleTests : IDisposable
{
    readonly CoreTestEnv _env = new();
    readonly FrameDriver _driver = new(0.1f);
    readonly ShowDebugInPhone _console;

    public LogConsoleTests()
    {
        ShowDebugInPhone.mWriteTxt.Clear();
        // Written before the component exists, so that its deletion can be put down to the
        // console's start.
        File.WriteAllText(ConsoleFile, "from an earlier run");
        _console = new GameObject("console").AddComponent<ShowDebugInPhone>();
        _driver.Step();
    }

    public void Dispose()
    {
        FrameLoop.Reset();
        ShowDebugInPhone.mWriteTxt.Clear();
        _env.Dispose();
    }

    string ConsoleFile => Path.Combine(_env.Persistent, "outLog.txt");

    [Fact]
    public void MessagesAreSortedByKindAndErrorsReachTheFileAtTheNextStep()
    {
        Assert.False(File.Exists(ConsoleFile)); // deleted at start

        Debug.Log("plain");
        Debug.LogWarning("careful");
        // Handed straight to the handler, which lets the test choose the stack text. An assert
        // ends up in none of the three lists.
        _console.HangleLog("asserted", "s", LogType.Assert);
        _console.HangleLog("broken", "at A()", LogType.Error);
        _console.HangleLog("thrown", "at B()", LogType.Exception);
        // The errors are queued but not yet on disk; writing is left to the frame step.
        Assert.False(File.Exists(ConsoleFile));

        _driver.Step();

        Assert.Equal(["plain"], _console.logDatas.Select(d => d.output));
        Assert.Equal(["careful"], _console.warningDatas.Select(d => d.output));
        Assert.Equal(["broken", "thrown"], _console.errorDatas.Select(d => d.output));
        // Each error is saved as its message and its stack, both ended by a line break, in the
        // order of arrival.
        Assert.Equal("broken\nat A()\nthrown\nat B()\n", File.ReadAllText(ConsoleFile));
        Assert.Empty(ShowDebugInPhone.mWriteTxt);
    }

    [Fact]
    public void AfterClearingWaitingTextsAreWrittenOnlyOnceANewErrorComes()
    {
        _console.HangleLog("first", "s1", LogType.Error);
        _console.open = _console.showLog = _console.showError = true;
        // Empties the lists and switches the panel flags off but leaves the queued texts alone,
        // which is why "first" still turns up in the file later.
        _console.Clear();
        Assert.Empty(_console.errorDatas);
        Assert.False(_console.showLog || _console.showError || _console.showWarning);

        // With the error list empty, even two frames write nothing although a text is waiting.
        _driver.Step(2);
        Assert.False(File.Exists(ConsoleFile));

        _console.HangleLog("second", "s2", LogType.Error);
        _driver.Step();
        Assert.Equal("first\ns1\nsecond\ns2\n", File.ReadAllText(ConsoleFile));
    }

    [Fact]
    public void ButtonsSwitchThePanel()
    {
        _console.ToggleOpen();
        _console.ToggleLog();
        _console.ToggleWarning();
        // The last three captions show the current switches; errors read False because that one
        // was not toggled.
        Assert.Equal(["清理", "显示堆栈", "显示log日志:True", "显示error日志:False", "显示warning日志:True"], _console.OpenButtonCaptions());
        _console.ToggleOpen();
        // Closing the panel also switches the log and warning views off, so it does not reopen
        // with them showing.
        Assert.False(_console.open || _console.showLog || _console.showWarning);
    }

    [Fact]
    public void ADisabledConsoleCollectsNothing()
    {
        _console.Enabled = false;
        // Sent through the engine's log event and not to the handler directly, as that is the
        // route which disabling the component cuts. No frame is needed for it to take effect.
        Debug.LogError("unseen");
        Assert.Empty(_console.errorDatas);
    }
}
