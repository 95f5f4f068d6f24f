// The legacy hot update (the scripts may start it; the start-up chain does not): the same
// permission and version services as the current one, then one zip per mini version and kind
// ("assets", then "lua"), versions in numeric order, each streamed into a file off the main
// thread (read to the end of the answer when it announces no length), then unpacked in turn into
// the local content folders, deleted, and the reached mini version saved. Its own loading bar
// shows the download speed. Every outcome, failures included (a refused or redirected request,
// an error status, a cut-off body, a write or unpack that fails), ends with the completion
// callback, so the caller always goes on; a failed run records no version.
using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.Http;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Net;
using Client.Startup;
using Engine;

namespace Client.Update;

/// <summary>
/// BeginHotfix starts Run, which asks for permission and the version answer and goes on through
/// SizeCheck and StartHotfix to Downloads and then Unpack. m_updateStage ties these routines to
/// Update: 0 is idle, 1 downloading, 2 unpacking, 3 finished. Update draws the bar in stages 1 and
/// 2, and in stage 3 it calls the callback and destroys the component, so the component has to stay
/// enabled until then. The byte counters are written on a pool thread while a zip downloads and
/// read on the main thread, hence the Interlocked calls.
/// </summary>
public class CHotfixManager : Behaviour
{
    public static string LUA = "lua";
    public static string ASSET = "assets";
    /// <summary>
    /// Set by Run from the permission answer: true when "res" converts to 0, false for any other
    /// number.
    /// </summary>
    public static bool isCanHotfix = true;
    public static CHotfixManager? m_instance;
    /// <summary>Time without a received byte after which a zip download fails.</summary>
    public static readonly TimeSpan IdleTimeout = TimeSpan.FromMilliseconds(5001);

    public EVENT_VOID? m_hotfixFn;
    /// <summary>
    /// Completely received zips in the order they will be unpacked. Fail and Unpack delete the
    /// files and then empty the list.
    /// </summary>
    public List<string> m_savePathList = [];
    /// <summary>
    /// The version answer split at '|': [1] size text, [2] version list, [3] big version, [4] app
    /// address, [5] kind of alert. Run sets it only after checking for six fields, so SizeCheck and
    /// StartHotfix may index it without a test.
    /// </summary>
    public string[]? m_hotfixArgs;
    public string[] m_hotfixVers = [];
    public string m_strNotice = "";
    public string m_currenVersion = "";
    /// <summary>
    /// Version of the zip being downloaded. After the last download it is the highest version of
    /// the answer, and that is the value Unpack saves.
    /// </summary>
    public string m_hotfixVersion = "";
    public float m_rate;
    public int m_numZipFile;
    public int m_numUnpackZip;
    public int m_updateStage;
    public int m_totalLoadZip = 2;
    public int m_numLoadZip;
    /// <summary>
    /// Announced length of the current zip: 0 until the headers arrive, -1 when the server names no
    /// length.
    /// </summary>
    public long m_fileLen;
    public long m_curProgress;
    /// <summary>
    /// Time of the last speed sample in milliseconds; 0 means there is none yet, so no speed is
    /// computed from it.
    /// </summary>
    public long m_lastSpeedTime;
    public int m_currSpeed;

    /// <summary>
    /// With automatic redirects off, a 3xx answer reaches Fetch as it is and is turned into a
    /// failure there.
    /// </summary>
    static readonly HttpClient s_http = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false, Credentials = null })
    {
        // Fetch asks for the headers first, so this limit ends once they have arrived; the body is
        // governed by IdleTimeout.
        Timeout = TimeSpan.FromSeconds(60),
    };

    /// <summary>
    /// The component is added disabled; Downloads switches it on when there is progress to show.
    /// </summary>
    public static CHotfixManager GetInstance()
    {
        if (m_instance != null && m_instance) return m_instance;
        var host = ClientServices.Current.ManagerHost.Host();
        m_instance = host.AddComponent<CHotfixManager>();
        m_instance.Enabled = false;
        return m_instance;
    }

    public void BeginHotfix(EVENT_VOID? pFun)
    {
        m_hotfixFn = pFun;
        StartRoutine(Run());
    }

    public void OnEnterGame(GameObject? go) => Done();

    /// <summary>
    /// Ends the program without calling the completion callback. The address is logged as empty
    /// when no six-field answer is held.
    /// </summary>
    public void OnDownLoadApp(GameObject? go)
    {
        var url = m_hotfixArgs is { Length: 6 } a ? a[4] : "";
        DB.Log("the new app is at " + url);
        Application.Quit();
    }

    // Calls the completion callback once.
    void Done()
    {
        // The field is cleared before the call, so a second Done does nothing and a callback that
        // starts a new run keeps its own callback.
        var fn = m_hotfixFn;
        m_hotfixFn = null;
        fn?.Invoke();
    }

    void Fail(string why)
    {
        DB.LogError("CHotfixManager: " + why + "; the game goes on without the update");
        // Stage 0 comes first so that Update neither draws on the bar closed below nor takes the
        // run for a finished one.
        m_updateStage = 0;
        Enabled = false;
        var bar = CLoadSlider.Instance;
        if (bar.Exists()) bar.CloseLoadSliderUI();
        // Covers the zips already in the list; a zip that broke off during download is not in it,
        // and Downloads deletes that one itself.
        foreach (var zip in m_savePathList) DownloadedFile.Discard(zip);
        m_savePathList.Clear();
        Done();
    }

    /// <summary>
    /// An iterator can have no out parameters, so the results go into the array: [0] the trimmed
    /// text, empty when no bytes came, and [1] the error text.
    /// </summary>
    static IEnumerator Fetch(string url, string[] result)
    {
        var request = WebBytesRequest.Get(url);
        while (!request.isDone) yield return null;
        result[0] = request.bytes is { } b ? System.Text.Encoding.UTF8.GetString(b).Trim() : "";
        result[1] = request.error;
    }

    IEnumerator Run()
    {
        var result = new string[2];
        yield return Fetch(GlobalPath.ApplyHotfixUrl, result);
        Dictionary<string, object?>? answer = null;
        // A decoding error leaves the answer null, and the next check turns that into a failed
        // run.
        try { if (result[0].Length > 0) answer = Util.Decode(result[0]); }
        catch (Exception e) { DB.LogError("the permission answer cannot be read: " + e.Message); }
        if (answer == null || !answer.TryGetValue("res", out var res) || res == null) { Fail("no permission answer " + result[1]); yield break; }
        DB.Log("ReCheckAudit.DataAsText: " + res);
        isCanHotfix = UtilObject.ToInt32(res) == 0;
        // A refusal is a normal outcome: the caller goes on and no failure is logged.
        if (!isCanHotfix) { Done(); yield break; }

        CLoginManager.getInstance().SetTransView(null, CLoginManager.logo_developers, "拼命检查更新中，请耐心等待...");
        var data = GameData.getInstance();
        string mini = data.GetLocalValue(GameData.key_miniVersion) ?? "";
        string big = data.GetLocalValue(GameData.key_bigVersion) ?? "";
        string channel = GlobalPath.external_test ? "3" : ClientServices.Current.ChannelSdk.ChannelId;
        string url = GlobalPath.HotfixUrl + "&channelid=" + channel + "&lastsvn=" + mini + "&flag=1?r=" + ServerConfig.m_market + big + mini;
        DB.Log("BeginHotfix Path: " + url);
        CSendPoint.SendPointData(CSendPoint.POINT_TYPE.CHECK_HOTFIX);
        yield return Fetch(url, result);
        CLoginManager.getInstance().SetTransTxt("");
        var f = result[0].Split('|');
        // Anything but six fields starting with "1" means there is nothing to update, and the run
        // ends without an error.
        if (f.Length != 6 || f[0] != "1") { Done(); yield break; }
        m_hotfixArgs = f;
        // An installed app at least as new as the answer's big version needs just the content; an
        // older one is led to the app download below.
        if (UtilObject.ToInt32(big) >= UtilObject.ToInt32(f[3])) { SizeCheck(); yield break; }
        if (f[4].Length == 0)
        {
            Done();
            DB.LogError("Have big version but the url is null or not http: " + f[4]);
            yield break;
        }
        const string text = "有新版本啦！\n更多的玩法和内容等着你哦！";
        // Kind "1" has no way round the new app, as no cancel action is passed. Kind "2" lets the
        // player decline and go on with the content update; any other value ends the run.
        if (f[5] == "1") CLoginManager.getInstance().ShowAlertUI(text, "前往下载", OnDownLoadApp, null);
        else if (f[5] == "2") CLoginManager.getInstance().ShowAlertUI(text, "前往下载", OnDownLoadApp, _ => SizeCheck());
        else Done();
    }

    void SizeCheck()
    {
        string size = m_hotfixArgs![1];
        if (size == "0 B") { Done(); return; }
        bool prompt;
        // WIFI never asks. Otherwise "35.5 MB" gives 35.5 > 20 and asks, "20 MB" does not, any
        // size in GB asks, and "900 KB" matches neither unit and starts at once.
        if (CHotfixManagerNew.NetworkType() == "WIFI") prompt = false;
        else if (size.Contains("MB", StringComparison.Ordinal)) prompt = UtilObject.ToFloat(size.Split(' ')[0]) > 20;
        else prompt = size.Contains("GB", StringComparison.Ordinal);
        if (!prompt) { StartHotfix(); return; }
        CLoginManager.getInstance().ShowAlertUI("检查到有[00FF00]" + size + "[-]可更新资源包\n请点击更新", "更新", _ => StartHotfix(), null);
    }

    /// <summary>The mini versions of the answer in numeric order (unreadable ones dropped, logged).</summary>
    public static string[] SortedVersions(string field)
    {
        // The number is for sorting, the text for addresses and file names. "10,9" becomes 9, 10,
        // where sorting as text would put 10 first.
        var versions = new List<(long N, string Text)>();
        foreach (var v in field.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // NumberStyles.None accepts digits alone, so "-5" and "1.2" are dropped, as is a
            // number too large for a long.
            if (long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long n)) versions.Add((n, v));
            else DB.LogError("CHotfixManager: the version " + v + " is not a number and is passed over");
        }
        return [.. versions.OrderBy(v => v.N).Select(v => v.Text)];
    }

    void StartHotfix()
    {
        CSendPoint.SendPointData(CSendPoint.POINT_TYPE.CHECK_HOTFIX_START);
        m_hotfixVers = SortedVersions(m_hotfixArgs![2]);
        if (m_hotfixVers.Length == 0) { Fail("the answer names no version"); return; }
        // Two zips per version, one of each kind: three versions make six.
        m_totalLoadZip = 2 * m_hotfixVers.Length;
        m_numLoadZip = 0;
        m_numUnpackZip = 0;
        m_savePathList.Clear();
        StartRoutine(Downloads());
    }

    /// <summary>
    /// Unpacking starts after the last zip has arrived, so a failed download leaves the content
    /// folders untouched.
    /// </summary>
    IEnumerator Downloads()
    {
        var bar = CLoadSlider.Instance;
        if (!bar.Exists()) bar.CreateLoadSliderUI();
        Enabled = true;
        m_updateStage = 1;
        for (int i = 0; i < m_hotfixVers.Length; i++)
            foreach (var kind in new[] { ASSET, LUA })
            {
                m_currenVersion = i == 0 ? GameData.getInstance().GetLocalValue(GameData.key_miniVersion) ?? "" : m_hotfixVers[i - 1];
                m_hotfixVersion = m_hotfixVers[i];
                m_rate = 0;
                m_strNotice = "正在拼命下载资源: " + (m_numLoadZip + 1) + "/" + m_totalLoadZip;
                string url = GlobalPath.HotfixUrlDownload + m_hotfixVersion + "/" + kind + ".zip";
                // Gives names such as "102_assets.zip". TargetOf later picks the folder by the
                // kind in this name, so the two must change together.
                string? save = PathGuard.Confine(GlobalPath.AssetRoot, m_hotfixVersion + "_" + kind + ".zip");
                if (save == null) { Fail("the version " + m_hotfixVersion + " makes no file name"); yield break; }
                DB.Log("Hotfix AsyncDownloadZip : " + url);
                // Reset before the task starts, as the task writes both counters. Clearing
                // m_lastSpeedTime below keeps the previous zip's byte count out of the first speed
                // sample.
                m_fileLen = m_curProgress = 0;
                m_lastSpeedTime = 0;
                // Counted at the start of the download, so with four zips the bar stands at 0.25
                // while the first is still arriving.
                m_numLoadZip++;
                var task = Task.Run(() => Fetch(url, save));
                while (!task.IsCompleted) { UpdateSpeed(); yield return null; }
                if (!task.IsCompletedSuccessfully)
                {
                    // The broken file is not in m_savePathList yet, so Fail would not delete it.
                    DownloadedFile.Discard(save);
                    Fail("Request Finished with Error! " + task.Exception?.GetBaseException().Message);
                    yield break;
                }
                m_savePathList.Add(save);
            }
        yield return Unpack();
    }

    // Streams the zip into its file; without an announced length the answer is read to its end.
    async Task Fetch(string url, string save)
    {
        // Returns once the headers are in, so a large zip is streamed to disk instead of being
        // held in memory.
        using var response = await s_http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        if ((int)response.StatusCode is >= 300 and < 400)
            throw new HttpRequestException("Request finished Fail Maybe is 404 " + response.Headers.Location);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException("the server sent an error. Status Code: " + (int)response.StatusCode + "-" + response.ReasonPhrase);
        long? announced = response.Content.Headers.ContentLength;
        Interlocked.Exchange(ref m_fileLen, announced ?? -1);
        await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        // A body that stops coming ends after the idle time-out instead of holding the update.
        using var idle = new CancellationTokenSource();
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        await using (var file = new FileStream(save, FileMode.Create, FileAccess.Write, FileShare.None, 0))
        {
            var buffer = new byte[4096];
            int n;
            while (true)
            {
                // Each pass moves the deadline on, so the limit is on silence and not on the whole
                // download. When it runs out the read throws, the task ends cancelled, and
                // Downloads treats that as a failure.
                idle.CancelAfter(IdleTimeout);
                n = await body.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
                if (n <= 0) break;
                await file.WriteAsync(buffer.AsMemory(0, n)).ConfigureAwait(false);
                Interlocked.Add(ref m_curProgress, n);
            }
        }
        // A connection can end early without an error: 900 bytes of an announced 1000 would
        // otherwise pass as a whole zip.
        long got = Interlocked.Read(ref m_curProgress);
        if (announced is { } len && got != len) throw new IOException("received " + got + " of " + len + " bytes");
    }

    long m_speedBytes;

    void UpdateSpeed()
    {
        long now = Util.getMs(), bytes = Interlocked.Read(ref m_curProgress);
        if (m_lastSpeedTime > 0)
        {
            // The interval is at least the length of the frame, so samples close together give no
            // inflated speed. 51200 bytes in 50 ms make 1024000 bytes per second, shown as
            // 1000KB/S.
            double ms = Math.Max(now - m_lastSpeedTime, Math.Round(Time.UnscaledDeltaTime * 1000.0));
            m_currSpeed = ms > 0 ? (int)((bytes - m_speedBytes) / (ms / 1000.0)) : 0;
        }
        m_lastSpeedTime = now;
        m_speedBytes = bytes;
        long len = Interlocked.Read(ref m_fileLen);
        // With the length unknown (0 or -1) the share stays 0.
        m_rate = len > 0 ? (float)bytes / len : 0f;
    }

    IEnumerator Unpack()
    {
        m_updateStage = 2;
        // The counter is a field because Update and the notice in UnpackFun read it.
        for (m_numUnpackZip = 0; m_numUnpackZip < m_savePathList.Count; m_numUnpackZip++)
        {
            string zip = m_savePathList[m_numUnpackZip];
            yield return UnpackFun(zip, TargetOf(zip));
            if (!m_lastUnpackOk) { Fail("Unpack failed: " + zip); yield break; }
        }
        CLoadSlider.Instance.SetTextTips("解压完毕，正在进入游戏...");
        foreach (var zip in m_savePathList) DownloadedFile.Discard(zip);
        m_savePathList.Clear();
        // Saved after the last zip is unpacked. A run that fails earlier keeps the old version, so
        // the next one asks for the same updates again.
        GameData.getInstance().Save(GameData.key_miniVersion, m_hotfixVersion);
        m_updateStage = 3;
    }

    static string TargetOf(string zip)
    {
        // The file name alone decides, so a folder called "lua" higher up in the path has no
        // effect.
        string name = Path.GetFileNameWithoutExtension(zip);
        return name.Contains("assets", StringComparison.Ordinal) ? GlobalPath.AssetRoot + "/" + "assets" + "/"
            : name.Contains("lua", StringComparison.Ordinal) ? GlobalPath.AssetRoot + "/" + "lua" + "/" : GlobalPath.AssetRoot;
    }

    /// <summary>
    /// Result of the last UnpackFun, which as an iterator cannot return it; Unpack reads it
    /// straight after waiting.
    /// </summary>
    bool m_lastUnpackOk;

    /// <summary>Unpacks one zip on a pool thread, the routine waiting on the main thread.</summary>
    public IEnumerator UnpackFun(string filePath, string unpackPath)
    {
        Enabled = true;
        m_rate = 0;
        try { m_numZipFile = Util.GetZipFilenum(filePath); }
        catch (Exception e) { DB.LogError("CHotfixManager: " + filePath + " is no archive: " + e.Message); m_lastUnpackOk = false; yield break; }
        m_strNotice = "正在解压文件(" + (m_numUnpackZip + 1) + "/" + m_savePathList.Count + ")";
        yield return new WaitForEndOfFrame();
        int written = 0;
        var task = Task.Run(() => Util.UnpackFiles(filePath, unpackPath, 0, count =>
        {
            // The count arrives on the pool thread and is compared with the number of entries once
            // the task has ended.
            Volatile.Write(ref written, count);
            m_rate = m_numZipFile > 0 ? (float)count / m_numZipFile : 1f;
        }));
        while (!task.IsCompleted) yield return null;
        // An entry that was refused (it would land outside its folder) leaves the zip incomplete.
        m_lastUnpackOk = task.IsCompletedSuccessfully && task.Result && Volatile.Read(ref written) >= m_numZipFile;
        if (!m_lastUnpackOk) DB.LogError("CHotfixManager: unpacking " + filePath + " failed: " + task.Exception?.GetBaseException().Message);
        yield return new WaitForEndOfFrame();
    }

    protected override void Update()
    {
        var bar = CLoadSlider.Instance;
        if (m_updateStage == 3)
        {
            CSendPoint.SendPointData(CSendPoint.POINT_TYPE.CHECK_HOTFIX_SUCC);
            // Leaving stage 3 before the callback keeps a further Update from reporting success
            // twice.
            m_updateStage = 0;
            Done();
            if (bar.Exists()) bar.CloseLoadSliderUI();
            Destroy(this);
            return;
        }
        if (m_updateStage is not (1 or 2) || !bar.Exists()) return;
        // Both stages divide by the same total, as unpacking starts only when all zips are in the
        // list. One of four unpacked gives 0.25.
        bar.UpdateProgress(m_updateStage == 1 ? (float)m_numLoadZip / m_totalLoadZip : (float)m_numUnpackZip / m_totalLoadZip);
        if (Time.FrameCount % 20 == 0)
            bar.SetTextTips(m_strNotice + "(" + (int)Math.Ceiling(m_currSpeed / 1024.0) + "KB/S)");
    }

    protected override void OnDestroy()
    {
        // Clears the field only if it still points here, so a newer instance is not lost.
        if (ReferenceEquals(m_instance, this)) m_instance = null;
    }
}
