// Measures the frame rate once a second and tells the scripts when it stays low (so they can
// lower the graphics load), optionally records low intervals with device facts into a
// profiler log file, measures the ping time to a server on request, keeps the on-screen
// statistics overlay in step with its switch, and offers a few quality switches.
using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Numerics;
using System.Text;
using Engine;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.Core.Profiling;

public partial class GameProfiler : Behaviour
{
    public const float UNIT_MEM = 1048576f;

    public static GameProfiler? Instance { get => ClientState.Current.Get<GameProfiler>(); set => ClientState.Current.Set(value); }

    public string LOG_FILE_PATH = "_profiler_log.txt";
    public int FPS_LIMIT_FIRST = 30;
    public int FPS_LIMIT_FIRST_TIME = 10;
    public int FPS_LIMIT_SECOND = 20;
    public int FPS_LIMIT_SECOND_TIME = 5;
    public int pingTime;
    public string eventFirst = "EVT_LESS_FPS_FIRST";
    public string eventSecond = "EVT_LESS_FPS_SECOND";
    public bool isStartListener;
    public bool isEnergyCons;
    public bool isOpenRecord;
    public bool isOpenGUI;

    float mUpdateInterval = 1f;
    float mLastInterval;
    int mFrames;
    float mFps;
    float mMs;
    public int fontSizeFps = 30;
    public int fontSizeLog = 20;
    /// <summary>The plain style of the overlay texts (no background, no padding): DrawFPS sets its
    /// colour and size, DrawLog its size and the colours of its counts.</summary>
    internal readonly GuiStyle mStyle = new() { Padding = 0f };
    bool mLastLog;
    /// <summary>Scroll position of the record panel.</summary>
    internal Vector2 mLogScroll;
    internal readonly List<string> mLogList = [];
    bool mIsInited;
    readonly List<float> mFpsLimitFirst = [];
    readonly List<float> mFpsLimitSecond = [];
    public static List<int> countPlayer { get => States.countPlayer; set => States.countPlayer = value; }

    /// <summary>The script function that the profiler's events are called on, at once.</summary>
    public const string HandleEventFunction = "HandleEvent";

    /// <summary>Calls the script function "HandleEvent" with an event id and a value, at once.</summary>
    public static void HandleEvent(string id, object? value) =>
        ClientServices.Current.Scripts.CallFunction(HandleEventFunction, id, value);

    /// <summary>Starts an echo request; the task gives the echo time in ms, or null without an answer.</summary>
    public Func<IPAddress, Task<long?>> SendPing { get; set; } = SystemPing;

    /// <summary>Measurements taken so far.</summary>
    public int Intervals { get; private set; }

    /// <summary>The last measured rate.</summary>
    public float Fps => mFps;
    /// <summary>Milliseconds per frame at the last measurement.</summary>
    public float Ms => mMs;

    internal GameProfilerGUI? compGUI;
    static readonly WaitForSeconds s_pingWait = new(0.1f);

    // ---------------------------------------------------------------- life cycle

    protected override void Awake() => Instance = this;

    protected override void Start() => Begin(Time.RealtimeSinceStartup);

    protected override void Update()
    {
        Measure(Time.RealtimeSinceStartup);
        FollowOverlaySwitch();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    void FollowOverlaySwitch()
    {
        if (isOpenGUI)
        {
            if (compGUI == null) compGUI = GameObject.GetComponent<GameProfilerGUI>() ?? GameObject.AddComponent<GameProfilerGUI>();
        }
        else if (compGUI != null)
        {
            Destroy(compGUI);
            compGUI = null;
        }
    }

    // ---------------------------------------------------------------- measurement

    /// <summary>Starts the first interval at the given clock and completes the log path.</summary>
    internal void Begin(float clock)
    {
        LOG_FILE_PATH = Folders.PersistentDataPath + "/" + LOG_FILE_PATH;
        mLastInterval = clock;
    }

    /// <summary>One frame's measurement at the given real-time clock.</summary>
    internal void Measure(float clock)
    {
        mFrames++;
        if (clock <= mLastInterval + mUpdateInterval) return;
        Intervals++;
        mFps = mFrames / (clock - mLastInterval);
        mFrames = 0;
        mLastInterval = clock;
        mMs = 1000f / Math.Max(mFps, 0.00001f);

        bool low = isStartListener && FPS_LIMIT_FIRST > 0 && mFps < FPS_LIMIT_FIRST;
        if (!low)
        {
            mFpsLimitFirst.Clear();
            mFpsLimitSecond.Clear();
            return;
        }

        bool raisedSecond = false;
        if (mFps < FPS_LIMIT_SECOND)
        {
            mFpsLimitSecond.Add(mFps);
            if (Raises(mFpsLimitSecond.Count, FPS_LIMIT_SECOND_TIME) && !isEnergyCons)
            {
                raisedSecond = true;
                HandleEvent(eventSecond, null);
            }
        }
        mFpsLimitFirst.Add(mFps);
        if (Raises(mFpsLimitFirst.Count, FPS_LIMIT_FIRST_TIME) && !isEnergyCons && !raisedSecond)
            HandleEvent(eventFirst, null);

        if (isOpenRecord && Platform.Current is RuntimePlatform.Android or RuntimePlatform.IPhone or RuntimePlatform.Editor)
        {
            mLogList.Add(DateTime.Now.ToString(CultureInfo.InvariantCulture) + "  " + mFps.ToString("F2", CultureInfo.InvariantCulture)
                         + "/" + FPS_LIMIT_FIRST + "|" + mFps.ToString(CultureInfo.InvariantCulture));
            mLastLog = !mLastLog;
            if (mLastLog) Record();
        }
    }

    // T = 0 never, T = -1 every time, else every T-th.
    static bool Raises(int count, int t) => t != 0 && (t == -1 || count % t == 0);

    // ---------------------------------------------------------------- records

    void Record()
    {
        switch (Platform.Current)
        {
            case RuntimePlatform.Android: recordProfilerAndroid(); break;
            case RuntimePlatform.IPhone: recordProfilerIOS(); break;
            default: recordProfilerWindows(); break;
        }
    }

    void recordProfilerAndroid()
    {
        var d = Platform.Device;
        WriteRecord(DeviceTotalMemory(d), d.OperatingSystem, d.Model, d.Name, d.DeviceType.ToString(), d.UniqueIdentifier,
            UsedMemory(), AvailableMemory(d), d.NetworkReachability.ToString(), AndroidBatteryPercent(d) + "%");
    }

    void recordProfilerIOS()
    {
        var d = Platform.Device;
        WriteRecord(DeviceTotalMemory(d), d.OperatingSystem, d.Model, d.Name, d.DeviceType.ToString(), d.UniqueIdentifier,
            UsedMemory(), AvailableMemory(d), d.NetworkReachability.ToString(),
            IPhoneBatteryLevel(d).ToString(CultureInfo.InvariantCulture) + "%");
    }

    void recordProfilerWindows()
    {
        const long mem = 8589934592L;
        WriteRecord(mem, "Windows", "Windows", "Windows", ((DeviceType)0).ToString(), "Windows",
            mem, mem, NetworkReachability.ReachableViaLocalAreaNetwork.ToString(), "100%");
    }

    void WriteRecord(long total, string os, string model, string name, string type, string uid,
                     long used, long free, string network, string battery)
    {
        var sb = new StringBuilder();
        if (!mIsInited)
        {
            mIsInited = true;
            string rule = "\n" + new string('=', 71);
            sb.Append(rule)
              .Append("\n总内存：").Append(size2string(total)).Append("   系统：").Append(os).Append("   型号：").Append(model)
              .Append("   名称：").Append(name).Append("   类型：").Append(type).Append("   UID：").Append(uid)
              .Append(rule)
              .Append('\n').Append("当前时间".PadRight(26)).Append("FPS帧率".PadRight(18)).Append("CPU时间(ms)".PadRight(18))
              .Append("占用内存".PadRight(16)).Append("可用内存".PadRight(16)).Append("网络".PadRight(38)).Append("电量".PadRight(18));
        }
        sb.Append('\n').Append(DateTime.Now.ToString(CultureInfo.InvariantCulture).PadRight(30))
          .Append(mFps.ToString("F2", CultureInfo.InvariantCulture).PadRight(20))
          .Append(mMs.ToString("F2", CultureInfo.InvariantCulture).PadRight(20))
          .Append(size2string(used).PadRight(20)).Append(size2string(free).PadRight(20))
          .Append(network.PadRight(40)).Append(battery.PadRight(20));

        if (!File.Exists(LOG_FILE_PATH))
            File.WriteAllText(LOG_FILE_PATH, "Create Time =============== " + DateTime.Now.ToString(CultureInfo.InvariantCulture) + "\n\n",
                new UTF8Encoding(true));
        File.AppendAllText(LOG_FILE_PATH, sb.ToString(), new UTF8Encoding(false));
    }

    /// <summary>A byte count as "M", "K" or "B" with at most two decimals.</summary>
    public static string size2string(long size)
    {
        if (size > 1048576) return (size / (double)UNIT_MEM).ToString("###.##", CultureInfo.InvariantCulture) + "M";
        if (size > 1024) return (size / 1024.0).ToString("###.##", CultureInfo.InvariantCulture) + "K";
        return size.ToString(CultureInfo.InvariantCulture) + "B";
    }

    static long DeviceTotalMemory(DeviceInfo d) => d.SystemMemoryMB * 1048576L;
    static long UsedMemory() => Environment.WorkingSet;
    static long AvailableMemory(DeviceInfo d) => Math.Max(0, DeviceTotalMemory(d) - UsedMemory());
    static int AndroidBatteryPercent(DeviceInfo d) => d.BatteryLevel < 0 ? 100 : (int)(d.BatteryLevel * 100);
    static float IPhoneBatteryLevel(DeviceInfo d) => d.BatteryLevel < 0 ? 1f : d.BatteryLevel;

    // ---------------------------------------------------------------- script operations

    public void OpenAntiAlasing(bool pBool, int pLevel) => QualitySettings.AntiAliasing = pBool ? pLevel : 0;

    public void OpenAnisotropic(bool pBool) =>
        QualitySettings.AnisotropicFiltering = pBool ? AnisotropicFiltering.Enable : AnisotropicFiltering.Disable;

    public void SetTextureQuality(int pLevel) => QualitySettings.MasterTextureLimit = pLevel;

    public void SetFrameLimit(int pFrame)
    {
        GlobalPath.frameLimit = pFrame;
        Application.TargetFrameRate = pFrame;
    }

    /// <summary>Measures the ping time to a host name or address; an earlier ping is dropped.</summary>
    public void CheckPing(string mIp)
    {
        StopAllRoutines();
        StartRoutine(PingConnect(mIp));
    }

    public static int GetBattery() => Platform.Current switch
    {
        RuntimePlatform.Android => AndroidBatteryPercent(Platform.Device),
        RuntimePlatform.IPhone => (int)(IPhoneBatteryLevel(Platform.Device) * 100),
        _ => 100,
    };

    public static int GetWifi() =>
        Platform.IsMobile && Platform.Device.NetworkReachability == NetworkReachability.ReachableViaLocalAreaNetwork ? 4 : 1;

    public static List<int> GetPlayerCount()
    {
        var (players, counted) = ClientServices.Current.UnitCensus.CountPlayers();
        countPlayer[0] = players;
        countPlayer[1] = counted;
        return countPlayer;
    }

    // ---------------------------------------------------------------- overlay

    // Overlay labels: 200 x 20 pixels each (the text may overflow them, as plain labels do).
    internal const int LabelWidth = 200, LabelHeight = 20;
    // The record panel: the gap above it, and the padding of its boxed scroll area.
    internal const int LogGap = 140, LogBoxPadding = 4;

    static readonly GuiStyle s_logBox = GuiStyle.Box;

    /// <summary>The overlay: rate and frame time, screen size and the player counts. Call inside
    /// the immediate-mode pass.</summary>
    public void DrawFPS()
    {
        mStyle.TextColor = mFps < FPS_LIMIT_SECOND ? Color.Red : mFps < FPS_LIMIT_FIRST ? Color.Yellow : Color.White;
        mStyle.FontSize = (int)(Screen.Height / 720f * fontSizeFps);
        GetPlayerCount();
        int x = (int)(Screen.Width * 0.2f), y = (int)(Screen.Height * 0.9f), step = (int)(Screen.Height * 0.025f);
        var texts = FpsTexts();
        for (int i = 0; i < texts.Length; i++) Gui.Label(new Rect(x, y + i * step, LabelWidth, LabelHeight), texts[i], mStyle);
    }

    internal string[] FpsTexts() =>
    [
        string.Format(CultureInfo.InvariantCulture, "{0:F1}ms {1:F2}FPS", mMs, mFps),
        string.Format(CultureInfo.InvariantCulture, "{0} {1}", Screen.Width, Screen.Height),
        string.Format(CultureInfo.InvariantCulture, "count：{0}", countPlayer[1]),
        string.Format(CultureInfo.InvariantCulture, "total：{0}", countPlayer[0]),
    ];

    /// <summary>The record panel: the log path and, in a boxed scroll area, the counts of low and
    /// very low intervals. Nothing while no interval was recorded. Call inside the immediate-mode
    /// pass, after DrawFPS: the path is written in the overlay's colour.</summary>
    public void DrawLog()
    {
        if (mLogList.Count == 0) return;
        var (low, veryLow) = LogCounts();
        mStyle.FontSize = fontSizeLog;
        int line = fontSizeLog + 4, width = Screen.Width;
        int y = LogGap;
        Gui.Label(new Rect(0, y, width, line), "log path == " + LOG_FILE_PATH, mStyle);
        y += line;

        var area = new Rect(0, y, width, 2 * line + 2 * LogBoxPadding);
        Gui.Box(area, null, s_logBox);
        var view = new Rect(area.X + LogBoxPadding, area.Y + LogBoxPadding, area.Width - 2 * LogBoxPadding, 2 * line);
        mLogScroll = Gui.BeginScrollView(view, mLogScroll, new Rect(0, 0, view.Width, 2 * line));
        mStyle.TextColor = Color.Yellow;
        Gui.Label(new Rect(0, 0, view.Width, line), "less " + FPS_LIMIT_FIRST + " fps count == " + low, mStyle);
        mStyle.TextColor = Color.Red;
        Gui.Label(new Rect(0, line, view.Width, line), "less " + FPS_LIMIT_SECOND + " fps count == " + veryLow, mStyle);
        Gui.EndScrollView();
    }

    /// <summary>Recorded lines with FPS_LIMIT_SECOND &lt;= rate &lt; FPS_LIMIT_FIRST, and with rate &lt; FPS_LIMIT_SECOND.</summary>
    internal (int Low, int VeryLow) LogCounts()
    {
        int low = 0, veryLow = 0;
        foreach (var line in mLogList)
        {
            var parts = line.Split('|');
            if (parts.Length < 2 || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float rate)) continue;
            if (rate < FPS_LIMIT_SECOND) veryLow++;
            else if (rate < FPS_LIMIT_FIRST) low++;
        }
        return (low, veryLow);
    }

    // ---------------------------------------------------------------- ping

    internal const int PingWaits = 22;

    /// <summary>The ping routine: resolves the host, sends one echo request and polls it every
    /// 0.1 s; reports the echo time to the scripts, or ends silently after 22 waits.</summary>
    internal IEnumerator PingConnect(string mIp)
    {
        Task<long?> ping;
        try
        {
            var addresses = IPAddress.TryParse(mIp, out var literal) ? [literal] : Dns.GetHostAddresses(mIp);
            if (addresses.Length == 0) throw new InvalidOperationException("no address");
            ping = SendPing(addresses[0]);
        }
        catch (Exception)
        {
            DB.LogError("ping...有异常");
            yield break;
        }
        for (int waits = 0; ; waits++)
        {
            if (ping.IsCompletedSuccessfully && ping.Result is long ms)
            {
                pingTime = (int)ms;
                HandleEvent("MAINVIEW_SHOW_PING", pingTime);
                yield return null;
                yield break;
            }
            if (waits == PingWaits) yield break;
            yield return s_pingWait;
        }
    }

    static async Task<long?> SystemPing(IPAddress address)
    {
        try
        {
            using var ping = new Ping();
            var reply = await ping.SendPingAsync(address, 2500).ConfigureAwait(false);
            return reply.Status == IPStatus.Success ? reply.RoundtripTime : null;
        }
        catch
        {
            return null;
        }
    }

    static State States => ClientState.Current.Of<State>();

    /// <summary>The start values of the settings above, one set per client state.</summary>
    sealed class State
    {
        public List<int> countPlayer = [0, 0];
    }
}
