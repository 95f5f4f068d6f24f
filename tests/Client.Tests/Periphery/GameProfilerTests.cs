/*
 * Runs a profiler at chosen frame rates through ProfilerRig and checks its low-rate events, its
 * log file, its overlay texts and its ping reports. The constructors compose a client whose fake
 * script gate stores the calls it receives, so a test steps frames and then compares m_events.
 * Folders, Platform and the client composition are static state, which is why both classes share
 * one collection and Dispose puts things back. Interval numbers count from the end of the rig's
 * warm-up.
 */
using Engine;

namespace Client.Tests.Periphery;

[Collection("PeripheryEngineStatics")]
public class GameProfilerTests : IDisposable
{
    /// <summary>
    /// Second is the number of intervals finished since the warm-up when the event came, so a 10
    /// means the tenth measured interval and not wall-clock time.
    /// </summary>
    readonly List<(int Second, string Id)> m_events = [];
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "profiler-" + Guid.NewGuid().ToString("N"));
    readonly string m_oldPersistent = Folders.PersistentDataPath;
    readonly ProfilerRig m_rig;

    public GameProfilerTests()
    {
        // Set before the rig creates the profiler, so that the log path lies in this test's own
        // folder.
        Folders.PersistentDataPath = m_dir;
        m_rig = new ProfilerRig();
        // Installed after the rig's warm-up; the lambda reads m_rig only when an event arrives,
        // and args[0] is the event id.
        ClientComposition.Compose().Scripts = new ScriptGateFake { OnCall = (_, args) => m_events.Add((m_rig.Seconds, (string)args[0]!)) };
    }

    public void Dispose()
    {
        m_rig.Dispose();
        ClientComposition.Compose();
        Folders.PersistentDataPath = m_oldPersistent;
        Platform.Reset();
        // Tests that record nothing never create the folder, so the delete may throw; the empty
        // catch keeps that from failing them.
        try { Directory.Delete(m_dir, true); } catch { }
    }

    [Fact]
    public void LowRateRaisesTheFirstEventEveryTenSeconds()
    {
        var p = m_rig.Profiler;
        p.isStartListener = true;
        // Nine low intervals are one short of the ten needed, so nothing may be raised yet.
        m_rig.RunSeconds(25, 9);
        Assert.Empty(m_events);
        Assert.Equal(25f, p.Fps, 1);
        Assert.Equal(40f, p.Ms, 1);
        m_rig.RunSeconds(25, 11);
        // 9 + 11 = 20 low intervals: the count starts over after each event, which gives one at 10
        // and one at 20.
        Assert.Equal([(10, "EVT_LESS_FPS_FIRST"), (20, "EVT_LESS_FPS_FIRST")], m_events);

        // One good second restarts the count.
        m_events.Clear();
        m_rig.RunSeconds(25, 5);
        m_rig.RunSeconds(60, 1);
        // Fourteen low intervals have passed by now, but only nine since the good one; the next
        // low interval is the tenth in a row.
        m_rig.RunSeconds(25, 9);
        Assert.Empty(m_events);
        m_rig.RunSeconds(25, 1);
        Assert.Single(m_events);
    }

    [Fact]
    public void VeryLowRateRaisesTheSecondEventInsteadOfTheFirst()
    {
        m_rig.Profiler.isStartListener = true;
        // 15 fps is under both limits, 30 and 20. The second limit needs five intervals, and the
        // exact list shows that no first event joins in at interval 10.
        m_rig.RunSeconds(15, 10);
        Assert.Equal([(5, "EVT_LESS_FPS_SECOND"), (10, "EVT_LESS_FPS_SECOND")], m_events);
    }

    [Theory]
    [InlineData(0, 5, 12, new[] { 5, 10 })]        // T = 0 never raises
    [InlineData(-1, 0, 3, new[] { 1, 2, 3 })]      // T = -1 raises every interval
    [InlineData(4, 0, 9, new[] { 4, 8 })]
    public void CountRules(int firstTimes, int secondTimes, int seconds, int[] expected)
    {
        var p = m_rig.Profiler;
        p.isStartListener = true;
        p.FPS_LIMIT_FIRST_TIME = firstTimes;
        p.FPS_LIMIT_SECOND_TIME = secondTimes;
        // 25 fps falls only under the first limit and 15 fps under both, so the rate picks the
        // count being tested. With firstTimes 4, nine intervals at 25 fps raise at 4 and 8.
        m_rig.RunSeconds(secondTimes == 0 ? 25 : 15, seconds);
        Assert.Equal(expected, m_events.Select(e => e.Second));
    }

    [Fact]
    public void ListenerOffOrZeroLimitRaisesNothingAndRecordsNothing()
    {
        Platform.Current = RuntimePlatform.Editor;
        var p = m_rig.Profiler;
        // Recording stays on for the whole test, so the empty list and missing file show that the
        // listener switch and a first limit of 0 stop recording too. Twelve intervals at 10 fps
        // would be enough for either event.
        p.isOpenRecord = true;
        m_rig.RunSeconds(10, 12);                      // listener off
        p.isStartListener = true;
        p.FPS_LIMIT_FIRST = 0;
        m_rig.RunSeconds(10, 12);
        Assert.Empty(m_events);
        Assert.Empty(p.mLogList);
        Assert.False(File.Exists(p.LOG_FILE_PATH));
    }

    [Fact]
    public void EnergySavingSilencesEventsButRecordsEveryOtherLowInterval()
    {
        Platform.Current = RuntimePlatform.Editor;
        var p = m_rig.Profiler;
        p.isStartListener = true;
        p.isEnergyCons = true;
        p.isOpenRecord = true;
        m_rig.RunSeconds(15, 5);
        m_rig.RunSeconds(25, 5);

        Assert.Empty(m_events);
        Assert.Equal(m_dir + "/_profiler_log.txt", p.LOG_FILE_PATH);
        // The list in memory takes all ten low intervals, five from each rate, while the file
        // below receives only every other one.
        Assert.Equal(10, p.mLogList.Count);
        // The rate is computed in floating point, so the pattern accepts 14.99… and 15.00… besides
        // a plain 15.
        Assert.Matches(@"  15\.00/30\|(15|14\.9+\d*|15\.0+\d*)$", p.mLogList[0]);
        Assert.Equal((5, 5), p.LogCounts());

        var bytes = File.ReadAllBytes(p.LOG_FILE_PATH);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        // ReadAllText drops the byte order mark checked above, so the text starts directly with
        // the creation line.
        var text = File.ReadAllText(p.LOG_FILE_PATH);
        Assert.StartsWith("Create Time =============== ", text);
        var lines = text.Split('\n');
        string rule = new('=', 71);
        Assert.Equal(2, lines.Count(l => l == rule));
        Assert.Single(lines, l => l.StartsWith("总内存：8192M   系统：Windows   型号：Windows   名称：Windows   类型：Unknown   UID：Windows"));
        var title = lines.Single(l => l.StartsWith("当前时间"));
        // The title adds up to 150 characters against 170 for a record, so the columns below are
        // cut by the record's widths and not by the title's.
        Assert.Equal(26 + 18 + 18 + 16 + 16 + 38 + 18, title.Length);
        var records = lines.SkipWhile(l => l != title).Skip(1).ToList();
        Assert.Equal(5, records.Count);                // intervals 1, 3, 5, 7, 9
        // Seven columns of 30, 20, 20, 20, 20, 40 and 20 characters start at 0, 30, 50, 70, 90,
        // 110 and 150; the Substring calls below rely on these offsets.
        Assert.Equal(30 + 20 * 4 + 40 + 20, records[0].Length);
        Assert.Equal("15.00", records[0].Substring(30, 20).Trim());
        // Frame time in milliseconds: 1000 / 15 = 66.67.
        Assert.Equal("66.67", records[0].Substring(50, 20).Trim());
        Assert.Equal("8192M", records[0].Substring(70, 20).Trim());
        Assert.Equal("ReachableViaLocalAreaNetwork", records[0].Substring(110, 40).Trim());
        Assert.Equal("100%", records[0].Substring(150).Trim());
        // The fifth record is interval 9, which belongs to the second half, run at 25 fps.
        Assert.Equal("25.00", records[4].Substring(30, 20).Trim());

        // A second component appends its own device block to the same file.
        using var rig2 = new ProfilerRig();
        rig2.Profiler.isStartListener = rig2.Profiler.isOpenRecord = true;
        rig2.RunSeconds(25, 1);
        var again = File.ReadAllText(p.LOG_FILE_PATH);
        Assert.StartsWith(text, again);
        // Each device block has two rule lines, so two blocks make four; the creation line stays
        // single because the file already existed.
        Assert.Equal(4, again.Split('\n').Count(l => l == rule));
        Assert.Single(again.Split('\n'), l => l.StartsWith("Create Time"));
    }

    [Fact]
    public void PhoneRecordsUseTheDeviceFacts()
    {
        Platform.Current = RuntimePlatform.Android;
        Platform.Device = new DeviceInfo
        {
            Model = "M1", Name = "N1", OperatingSystem = "Android 14", SystemMemoryMB = 4096,
            UniqueIdentifier = "uid-1", DeviceType = DeviceType.Handheld, BatteryLevel = 0.42f,
            NetworkReachability = NetworkReachability.ReachableViaCarrierDataNetwork,
        };
        var p = m_rig.Profiler;
        p.isStartListener = p.isOpenRecord = true;
        m_rig.RunSeconds(25, 1);
        var text = File.ReadAllText(p.LOG_FILE_PATH);
        Assert.Contains("总内存：4096M   系统：Android 14   型号：M1   名称：N1   类型：Handheld   UID：uid-1", text);
        // The last piece is a record only because the file does not end with a line break.
        var record = text.Split('\n')[^1];
        Assert.Equal("ReachableViaCarrierDataNetwork", record.Substring(110, 40).Trim());
        Assert.Equal("42%", record.Substring(150).Trim());
    }

    [Fact]
    public void OverlayTexts()
    {
        var p = m_rig.Profiler;
        ClientServices.Current.UnitCensus = new UnitCensusFake(9, 4);
        m_rig.RunSeconds(25, 1);
        GameProfiler.GetPlayerCount();
        // The fake's 9 comes out as the total and its 4 as the count; 40.0ms is 1000 / 25.
        Assert.Equal(["40.0ms 25.00FPS", Screen.Width + " " + Screen.Height, "count：4", "total：9"], p.FpsTexts());
    }
}

[Collection("PeripheryEngineStatics")]
public class GameProfilerPingAndOverlayTests : IDisposable
{
    readonly List<(string Id, object? Value)> m_events = [];
    /// <summary>
    /// A field initializer runs before the constructor body, so the warm-up is over before the
    /// recording gate is installed.
    /// </summary>
    readonly ProfilerRig m_rig = new();

    public GameProfilerPingAndOverlayTests() =>
        ClientComposition.Compose().Scripts = new ScriptGateFake { OnCall = (_, args) => m_events.Add(((string)args[0]!, args[1])) };

    public void Dispose()
    {
        m_rig.Dispose();
        ClientComposition.Compose();
    }

    [Fact]
    public void OnlyTheLatestPingReports()
    {
        var answers = new Dictionary<string, TaskCompletionSource<long?>>();
        // Each address gets its own unfinished task, so the test decides when and in which order
        // the answers arrive.
        m_rig.Profiler.SendPing = a => (answers[a.ToString()] = new TaskCompletionSource<long?>()).Task;
        var p = m_rig.Profiler;
        p.CheckPing("127.0.0.1");
        p.CheckPing("127.0.0.2");
        // The second CheckPing has replaced this ping, so its answer must be dropped and not
        // reported as 11.
        answers["127.0.0.1"].SetResult(11);
        m_rig.Driver.Step(3);
        Assert.Empty(m_events);
        answers["127.0.0.2"].SetResult(42);
        m_rig.Driver.StepSeconds(0.2f);
        // The task yields a long but the event must carry an int, since a boxed long would not
        // equal this 42.
        Assert.Equal([("MAINVIEW_SHOW_PING", (object?)42)], m_events);
        Assert.Equal(42, p.pingTime);
    }

    [Fact]
    public void UnansweredPingEndsSilentlyAfterItsWaits()
    {
        var pending = new TaskCompletionSource<long?>();
        m_rig.Profiler.SendPing = _ => pending.Task;
        m_rig.Profiler.CheckPing("localhost");
        // 2.5 simulated seconds outlast the routine's waits while the task is still open.
        m_rig.Driver.StepSeconds(2.5f);
        pending.SetResult(5);                      // too late: the routine is over
        m_rig.Driver.StepSeconds(1f);
        Assert.Empty(m_events);
    }

    [Fact]
    public void UnresolvableHostLogsAnError()
    {
        using var log = new LogCapture();
        // The top-level name "invalid" is reserved and never resolves. LogCapture keeps only this
        // thread's lines, so the error has to be logged on the thread that steps the frames.
        m_rig.Profiler.CheckPing("no-such-host.invalid");
        m_rig.Driver.Step(2);
        Assert.True(log.HasError("ping...有异常"));
        Assert.Empty(m_events);
    }

    [Fact]
    public void RealPingOnLoopback()
    {
        m_rig.Profiler.CheckPing("127.0.0.1");
        m_rig.Driver.Delta = 0.05f;
        // Each turn advances the simulated clock by 0.05 s and sleeps 5 ms, because a real reply
        // needs real time. The loop stops at the first event or after 200 turns.
        for (int i = 0; i < 200 && m_events.Count == 0; i++)
        {
            m_rig.Driver.Step();
            Thread.Sleep(5);
        }
        var e = Assert.Single(m_events);
        Assert.Equal("MAINVIEW_SHOW_PING", e.Id);
        Assert.True((int)e.Value! >= 0);
    }

    [Fact]
    public void OverlayFollowsItsSwitchAndLeavesWithTheProfiler()
    {
        var p = m_rig.Profiler;
        p.isOpenGUI = true;
        m_rig.Driver.Step();
        var gui = m_rig.Object.GetComponent<GameProfilerGUI>();
        Assert.NotNull(gui);
        m_rig.Driver.Step(3);
        // Three more frames with the switch on must not add a second overlay.
        Assert.Single(m_rig.Object.GetComponents<GameProfilerGUI>());
        p.isOpenGUI = false;
        m_rig.Driver.Step();
        // The variable still holds the object; the engine's own == makes a destroyed object equal
        // to null, so Assert.Null would not do here.
        Assert.True(gui == null);

        p.isOpenGUI = true;
        m_rig.Driver.Step();
        gui = m_rig.Object.GetComponent<GameProfilerGUI>()!;
        EngineObject.DestroyImmediate(p);
        Assert.Null(GameProfiler.Instance);
        m_rig.Driver.Step();                       // its pass finds no profiler
        Assert.True(gui == null);
        // One more pass is run so that the command list comes from a frame that began without the
        // overlay.
        m_rig.Driver.Step();
        Assert.DoesNotContain(Gui.Commands, c => c.Text?.EndsWith("FPS") == true);
    }
}
