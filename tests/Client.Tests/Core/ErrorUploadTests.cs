/*
 * Exercises the HTTP error upload of DB end to end against a loopback server, with a fake wall
 * clock, canned script answers and frames stepped by hand. The constructor stores the build
 * values, installs the fakes, turns the upload switch on, creates the component and steps one
 * frame so that it listens. Tests raise errors through SendLogByHttp, the engine's Debug or the
 * handler itself, and move the clock a second where a further upload must be let through. Sent
 * then steps frames until nothing is pending, and ErrorInfo cuts the error text out of a request
 * target.
 */
using Engine;

namespace Client.Tests.Core;

/// <summary>
/// xUnit runs classes of one collection one after another. These tests change static state (DB,
/// ClientServices, DeploymentSettings, the frame loop), so running beside another class that uses
/// it would mix their results.
/// </summary>
[Collection("CoreServices")]
public sealed class ErrorUploadTests : IDisposable
{
    readonly CoreTestEnv _env = new();
    readonly FrameDriver _driver = new(0.1f);
    readonly LoopbackHttpServer _server = new();
    readonly FakeWallClock _clock = new(DateTime.UnixEpoch.AddSeconds(5000));
    /// <summary>
    /// Read by the Answer lambda at each query, so a test can flip it midway; while false, each
    /// script query answers null.
    /// </summary>
    bool _scriptsUp = true;
    readonly DB _db;
    readonly ScriptGateFake _scripts = new();

    public ErrorUploadTests()
    {
        // Package type 4 with external_test "1" sends requests to the test host, so pointing that
        // host at the loopback server is what makes the uploads arrive there.
        DeploymentSettings.Set(DeploymentSettings.KeyTestHost, _server.Host);
        _clock.Install();
        CoreTestEnv.StoreWith((GameData.key_packgeType, 4), (GameData.key_platformMacro, 13), (GameData.key_external_test, "1"),
            (GameData.key_bigVersion, "3"), (GameData.key_miniVersion, 12));
        ClientServices.Current.Scripts = _scripts;
        _scripts.Answer = (name, arg) => !_scriptsUp ? null : name switch
        {
            "biz_createRole_mgr.GetSerId" => 12L,
            "biz_createRole_mgr.GetSerNickName" => "一区",
            "globalValue.GetServerTime" => 1700000000L,
            "ava_myself.GetUid" => "u1",
            "ava_myself.GetNameMain" => "名字",
            "ava_myself.GetTrueLevel" => 30L,
            _ => null,
        };
        ClientServices.Current.ChannelSdk = new ChannelSdkFake { ChannelId = "ch/1" };
        ClientServices.Current.Device = new DeviceFake { Model = "Model X", AvailMemory = "2048", SystemVersion = "Android 14" };
        DB.IsActiveHttp = true;
        _db = DB.getInstance();
        _driver.Step(); // Start: the component listens
    }

    public void Dispose()
    {
        // The ignore list is static and outlives the test. One Remove is enough because
        // AddIgnoreItem stores a repeated text once.
        DB.ignoreList.Remove("custom noise");
        FrameLoop.Reset();
        _server.Dispose();
        _env.Dispose();
    }

    /// <summary>Steps frames until every upload has completed on the main thread; returns what the
    /// server saw, sorted (concurrent requests may arrive in any order).</summary>
    List<string> Sent()
    {
        // Measured on the real clock, not the fake one, so a stuck upload ends in the failed
        // assertion below instead of an endless loop.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // One frame runs before the first check, so that an error still waiting for the main
        // thread can start its upload before PendingUploads is read.
        _driver.Step();
        while (DB.PendingUploads > 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            _driver.Step();
        }
        Assert.Equal(0, DB.PendingUploads);
        // Targets accumulates over the whole test, so a second call returns the earlier uploads as
        // well.
        return [.. _server.Targets.Order(StringComparer.Ordinal)];
    }

    /// <summary>
    /// The 11 is the length of "error_info=". An "&amp;" inside the text is sent as %26, so the
    /// search for "&amp;platform=" cannot stop early: "?error_info=same%3Astack&amp;platform=13"
    /// gives "same:stack".
    /// </summary>
    static string ErrorInfo(string target) =>
        Uri.UnescapeDataString(target[(target.IndexOf("error_info=", StringComparison.Ordinal) + 11)..target.IndexOf("&platform=", StringComparison.Ordinal)]);

    /// <summary>
    /// One second is enough to get past the interval in which a further error is dropped.
    /// </summary>
    void NextSecond() => _clock.Advance(TimeSpan.FromSeconds(1));

    [Fact]
    public void TheUploadCarriesTheSixteenValuesInOrderUrlEncoded()
    {
        _db.SendLogByHttp("lua errorReport", "stack 行 1");

        // The text is message, colon and stack, encoded as one value, so the colon appears as %3A.
        // The slash in "ch/1" becomes %2F, and the Chinese names become their UTF-8 bytes.
        var sent = Assert.Single(Sent());
        Assert.Equal("/kx/logClient/?error_info=lua%20errorReport%3Astack%20%E8%A1%8C%201"
                     + "&platform=13&package_type=4&channel=ch%2F1&phone_model=Model%20X&avail_memory=2048"
                     + "&system_version=Android%2014&server_id=12&server_name=%E4%B8%80%E5%8C%BA&server_time=1700000000"
                     + "&role_id=u1&role_name=%E5%90%8D%E5%AD%97&role_level=30&big_ver=3&mini_ver=12&plat=a", sent);
    }

    [Fact]
    public void EngineErrorsAndExceptionsAreUploadedWithTheirStack()
    {
        Debug.LogError("engine error");
        NextSecond();
        // Thrown rather than just constructed, because an exception gets its stack trace on being
        // thrown, and the assertion below looks for this method's name in it.
        try { throw new InvalidOperationException("thrown"); }
        catch (Exception e) { Debug.LogException(e); }

        // Ordinal order puts upper case before lower case, so "InvalidOperationException" comes
        // ahead of "engine error" whichever request arrived first.
        var sent = Sent().Select(ErrorInfo).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(2, sent.Count);
        Assert.StartsWith("InvalidOperationException: thrown:", sent[0]);
        Assert.Contains(nameof(EngineErrorsAndExceptionsAreUploadedWithTheirStack), sent[0]);
        Assert.StartsWith("engine error:", sent[1]);
    }

    [Fact]
    public void OwnErrorLinesAreNeverUploadedAndDoNotEatTheNextError()
    {
        _db.SendLogByHttp("first", "s");   // an upload at this second
        DB.LogError("mine, within the interval");
        NextSecond();
        // The interval is over here, so an own line that counted as an upload attempt would use up
        // this second and "genuine" would be dropped.
        DB.LogError("mine, after the interval");
        Debug.LogError("genuine");

        var sent = Sent().Select(ErrorInfo).ToList();
        Assert.Equal(2, sent.Count);
        Assert.Equal("first:s", sent[0]);
        Assert.StartsWith("genuine:", sent[1]);
        Assert.Empty(_db.mLocalLogError);
    }

    [Fact]
    public void WarningsMessagesAndAssertsAreNeverUploaded()
    {
        Debug.LogWarning("w");
        Debug.Log("l");
        DB.LogWarning("dw");
        DB.Log("dl");
        _db.LogCallbackHandlerHttp("assert", "s", LogType.Assert);
        Assert.Empty(Sent());
        Assert.Empty(_db.mHttpLogCache);
    }

    [Fact]
    public void TheSameTextGoesOnceUntilTheSwitchIsTurnedOffAndOn()
    {
        _db.SendLogByHttp("same", "stack");
        NextSecond();
        _db.SendLogByHttp("same", "stack");
        NextSecond();
        _db.SendLogByHttp("same", "other stack"); // a different text
        // Message and stack together decide whether a text is a repeat: "same:stack" goes once,
        // and "same:other stack" counts as new.
        Assert.Equal(2, Sent().Count);

        DB.IsActiveHttp = false;
        NextSecond();
        _db.SendLogByHttp("same", "stack"); // switch off: nothing
        // This frame runs while the switch is off, so the next one is the first to see it on
        // again.
        _driver.Step();
        DB.IsActiveHttp = true;
        _driver.Step(); // the component notices the switch going on and forgets what it sent
        // No second has passed since the switched-off call, so this also shows that a call made
        // with the switch off does not hold back the next one.
        _db.SendLogByHttp("same", "stack");

        Assert.Equal(["same:other stack", "same:stack", "same:stack"], Sent().Select(ErrorInfo).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ASecondErrorWithinTheIntervalIsNeitherSentNorRemembered()
    {
        Debug.LogError("one");
        Debug.LogError("two");
        // The cache holds the sent text alone, so the dropped error can still go out when it is
        // raised again after the interval.
        Assert.Single(_db.mHttpLogCache);
        NextSecond();
        Debug.LogError("two");

        var sent = Sent().Select(ErrorInfo).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(2, sent.Count);
        Assert.StartsWith("one:", sent[0]);
        Assert.StartsWith("two:", sent[1]);
    }

    /// <summary>
    /// A match anywhere in the message or in the stack is enough: the second row has its ignored
    /// text in the stack, and "custom noise!" contains the added "custom noise".
    /// </summary>
    [Theory]
    [InlineData("access is denied here", "")]
    [InlineData("plain", "at x: is denied")]
    [InlineData("Failed to open file a.txt", "")]
    [InlineData("custom noise!", "")]
    public void IgnoredTextsAreNotUploaded(string message, string stack)
    {
        DB.AddIgnoreItem("custom noise");
        DB.AddIgnoreItem("custom noise");
        Assert.Single(DB.ignoreList, i => i == "custom noise");

        _db.SendLogByHttp(message, stack);
        Assert.Empty(Sent());
        Assert.Empty(_db.mHttpLogCache);
    }

    [Fact]
    public void UploadsStopOnceTheCacheHoldsMoreThanTheBound()
    {
        // The check is "more than", so three texts pass with a bound of 2: e0, e1 and e2 find 0, 1
        // and 2 entries, while e3 finds 3 and is refused.
        DB.HTTP_COUNT_MAX = 2;
        for (int i = 0; i < 5; i++)
        {
            _db.SendLogByHttp("e" + i, "");
            // Moves past the interval each time, so that the bound is the one thing that can stop
            // e3 and e4.
            NextSecond();
        }
        Assert.Equal(["e0:", "e1:", "e2:"], Sent().Select(ErrorInfo).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AValueThatCannotBeObtainedAbandonsTheUploadWhichMayGoOutLater()
    {
        _scriptsUp = false; // the role id query answers nothing
        _db.SendLogByHttp("early", "s");
        // An abandoned text is not remembered as sent; otherwise the retry of "early" below would
        // be refused as a repeat.
        Assert.Empty(_db.mHttpLogCache);
        _db.SendLogByHttp("other", "s"); // the abandoned attempt still counts for the interval
        Assert.Empty(Sent());

        _scriptsUp = true;
        NextSecond();
        _db.SendLogByHttp("early", "s");
        Assert.Equal(["early:s"], Sent().Select(ErrorInfo));
    }

    [Fact]
    public void AnErrorFromAnotherThreadIsUploadedFromTheMainThread()
    {
        var asked = new List<int>();
        var inner = _scripts.Answer;
        // Wraps the normal answers to record which thread asks for each value.
        _scripts.Answer = (n, a) => { asked.Add(Environment.CurrentManagedThreadId); return inner(n, a); };

        var worker = new Thread(() => Debug.LogError("from a worker"));
        worker.Start();
        // Once the worker has ended, its call to LogError is complete, so an empty list proves
        // that the worker itself asked nothing.
        worker.Join();
        Assert.Empty(asked); // nothing asked of the scripts off the main thread

        var sent = Assert.Single(Sent());
        Assert.StartsWith("from a worker:", ErrorInfo(sent));
        // The test's own thread steps the frames in Sent, so its id is that of the main thread
        // here.
        Assert.All(asked, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
    }
}
