// The hot update: brings the scripts and bundles of the installed big version up to the newest
// mini version on the content server, before the scripts start. Permission, then the version
// answer (app-update alert, large-download prompt), then one file list per mini version and
// kind; every changed file is fetched one at a time through the socket download client into a
// temporary file, checked against the list's MD5 and renamed into the script or bundle folder;
// zips are unpacked where they lie. Paths from the lists stay inside their folder. A file is
// tried five times; then an alert offers to try again, and nothing of the new version is
// recorded. Progress counts completed files by their listed sizes and reaches 1 once, after the
// last file is checked and unpacked and the reached mini version is saved.
using System.Collections;
using System.Globalization;
using CSubpackageRequest;
using Engine;
using Client.Assets;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Net;
using Client.Startup;

namespace Client.Update;

/// <summary>
/// BeginHotfix enters the phases, and Go starts the routine of each service phase: Permission,
/// VersionCheck, then after any alerts FileLists, which fills the queue. The downloads then run in
/// a loop: DownloadAsset takes the first file, AsyncDownloadCallBack leaves its part file in
/// m_buff, Update has UpdateDownLoadProgress check and save it, and Counted starts the next. Failed
/// puts a file back at the front, and Update starts it again, so the component must stay enabled
/// while downloading. A run ends through Complete, ReportDone or Error.
/// </summary>
public class CHotfixManagerNew : Behaviour
{
    public enum HotfixFlag { No = 0, Yes = 1 }
    /// <summary>
    /// Both kinds offer the new app; Selectable also lets the player decline and go on to the
    /// content update.
    /// </summary>
    public enum HotfixType { Force = 1, Selectable = 2 }
    /// <summary>
    /// The answer's unit number is cast to this, and the name is shown in the size prompt, so both
    /// values and names matter.
    /// </summary>
    public enum HotfixUnit { B = 0, KB = 1, MB = 2, GB = 3 }
    /// <summary>
    /// The names become part of the list and file addresses, so renaming a member changes what is
    /// requested from the server.
    /// </summary>
    public enum HotfixResource { assets = 0, lua = 1 }

    /// <summary>Tries of one file before the run stops and asks to try again.</summary>
    public const int MAX_TRIES = 5;
    const int SERVICE_ATTEMPTS = 10;
    /// <summary>
    /// The pause follows the last failed attempt too: ten failures take 50 seconds of waiting
    /// besides the requests themselves.
    /// </summary>
    const float SERVICE_RETRY_SECONDS = 5f;

    public static CHotfixManagerNew? m_instance;
    public static bool isCanHotfix = true;
    /// <summary>Whether a permission answer has been read in this run of the program.</summary>
    public static bool permissionAnswered;

    public EVENT_ELEMENT_HOTFIX_PROGRESS? m_onProgress;
    public EVENT_ELEMENT_HOTFIX_ERROR? m_onError;
    /// <summary>
    /// Files still to fetch, scripts before bundles; a failed or interrupted file goes back to the
    /// front.
    /// </summary>
    public Queue<HotfixFile> m_notDownQueue = new();
    public Queue<HotfixFile> m_hasDownQueue = new();
    public CSubPackageRequest? m_request;
    public int m_currFileLen;
    public int m_currFileNum;
    public float m_currFileRat;
    /// <summary>
    /// While set, Go records the phase but starts nothing, and DownloadAsset returns at once.
    /// </summary>
    public bool m_isPause;
    public int m_pauseSize;
    /// <summary>
    /// Listed sizes of the files this run has to fetch; files already on disk with the right MD5
    /// are left out.
    /// </summary>
    public long m_totalSize;
    public long m_hasSize;
    /// <summary>
    /// m_hasSize at the previous progress report, from which the speed is worked out.
    /// </summary>
    public long m_hasSizeLast;
    public long m_lastUpdateTime;
    /// <summary>Finished downloads waiting to be checked and saved: file → (length → part file).</summary>
    public Dictionary<HotfixFile, Dictionary<int, string>> m_buff = new();
    /// <summary>
    /// The files chosen by FileLists, kept so that DownLoadFinish can look for each one on disk.
    /// </summary>
    public List<HotfixFile> m_allFiles = [];
    public HotfixData? hotfixData;

    /// <summary>The clock of the download client's idle time-out.</summary>
    public CSubPackageUtil? DownloadClock;

    /// <summary>Where the run is; a pause and a resume go on from its start, never past it.</summary>
    public enum Phase { Idle, Permission, Version, Prompt, Lists, Downloading, Stopped, Done }
    public Phase phase { get; private set; }

    /// <summary>
    /// Downloads started per file. FileLists and Retry clear it, which gives the files their full
    /// number of tries again.
    /// </summary>
    readonly Dictionary<HotfixFile, int> m_tries = [];
    /// <summary>
    /// The file being fetched, or null. While it is set Update starts no other, and Pause puts it
    /// back into the queue.
    /// </summary>
    HotfixFile? m_inFlight;
    /// <summary>
    /// Keeps progress 1 from being reported twice in a run; BeginHotfix resets it.
    /// </summary>
    bool m_reportedDone;

    public static CHotfixManagerNew getInstance()
    {
        if (m_instance != null && m_instance) return m_instance;
        var host = ClientServices.Current.ManagerHost.Host();
        m_instance = host.AddComponent<CHotfixManagerNew>();
        m_instance.Enabled = false;
        return m_instance;
    }

    /// <summary>
    /// The percent sign has to be replaced first, or the codes put in by the other steps would be
    /// escaped again. "a b+5%" becomes "a%20b%2B5%25".
    /// </summary>
    public static string EscapeCharacter(string url) =>
        url.Replace("%", "%25").Replace("+", "%2B").Replace("#", "%23").Replace(" ", "%20");

    public void BeginHotfix(EVENT_ELEMENT_HOTFIX_PROGRESS? onProgress, EVENT_ELEMENT_HOTFIX_ERROR? onError)
    {
        m_onProgress = onProgress;
        m_onError = onError;
        m_reportedDone = false;
        Enabled = true;
        Go(Phase.Permission);
    }

    void Go(Phase next)
    {
        // Recorded before the pause check, so that a resume knows which phase to start.
        phase = next;
        if (m_isPause) return;
        switch (next)
        {
            case Phase.Permission: StartRoutine(Permission()); break;
            case Phase.Version: StartRoutine(VersionCheck()); break;
            case Phase.Lists: StartRoutine(FileLists()); break;
        }
    }

    public void Pause(bool pause)
    {
        DB.Log("@@@@@hotfix_mgr =============== Pause: " + (pause ? "True" : "False"));
        m_isPause = pause;
        if (pause)
        {
            // Ends the service or download routine in progress. An unfinished service phase is run
            // again from its beginning on resume.
            StopAllRoutines();
            if (m_request != null)
            {
                m_pauseSize = m_currFileNum;
                m_request.Pause();
                m_request.Dispose();
            }
            // The file in flight is fetched again first on resume.
            if (m_inFlight != null) { PutFront(m_inFlight); m_inFlight = null; }
            return;
        }
        // A service phase starts over; nothing is recorded that was not downloaded.
        if (phase is Phase.Permission or Phase.Version or Phase.Lists) Go(phase);
        else if (phase == Phase.Downloading) DownloadAsset();
    }

    public void QuitGame(GameObject? go) => Application.Quit();

    public void OnDownLoadApp(GameObject? go)
    {
        var url = hotfixData?.newUrl ?? "";
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            DB.Log("the new app is at " + url);
        else DB.LogError("the app address is not a web address: " + url);
        Application.Quit();
    }

    public void OnEnterGame(GameObject? go) => ReportDone();

    // ---- services ----------------------------------------------------------------------------

    // Fetches a text, up to `attempts` times 5 s apart; the result lands in `result[0]` ("" when all failed).
    static IEnumerator FetchText(string url, int attempts, string failText, Action<string, string>? onFail, string[] result)
    {
        // An address without a server cannot succeed later, so the ten attempts and their pauses
        // are skipped.
        if (CSubPackageRequest.ServerOf(url).Server.Length == 0)
        {
            // Without a configured host there is nothing to try again.
            DB.LogError(failText + "0次 ：no web-service host is configured: " + url);
            result[0] = "";
            yield break;
        }
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            var request = WebBytesRequest.Get(url);
            while (!request.isDone) yield return null;
            string text = request.bytes is { } b ? System.Text.Encoding.UTF8.GetString(b) : "";
            // An empty body counts as a failed attempt even when no error was given.
            if (request.error.Length == 0 && text.Length > 0) { result[0] = text; yield break; }
            onFail?.Invoke(url, attempt.ToString(CultureInfo.InvariantCulture));
            DB.LogError(failText + attempt + "次 ：" + request.error);
            yield return new WaitForSeconds(SERVICE_RETRY_SECONDS);
        }
        result[0] = "";
    }

    IEnumerator Permission()
    {
        var result = new string[1];
        yield return FetchText(GlobalPath.ApplyHotfixUrl, SERVICE_ATTEMPTS, "@@@@@subpackage_mgr =============== 热更申请许可失败 ",
            (url, _) => DB.LogError("ApplyHotfixUrl:" + url), result);
        if (result[0].Length == 0) { Error(HotfixError.ApplyError); yield break; }
        Dictionary<string, object?>? answer = null;
        // On a decoding error the answer stays null and is reported below as
        // ApplyResultDecodeError, apart from the ApplyError of a service that gave no text.
        try { answer = Util.Decode(result[0]); }
        catch (Exception e) { DB.LogError("the permission answer cannot be read: " + e.Message); }
        object? res = null;
        if (answer == null || !answer.TryGetValue("res", out res) || res == null)
        {
            Error(HotfixError.ApplyResultDecodeError);
            yield break;
        }
        DB.Log("ReCheckAudit.DataAsText: " + res);
        isCanHotfix = UtilObject.ToInt32(res) == 0;
        // Set for a refusal as well; it tells that an answer was read, not that it was yes.
        permissionAnswered = true;
        if (isCanHotfix) Go(Phase.Version);
        else ReportDone();
    }

    IEnumerator VersionCheck()
    {
        var data = GameData.getInstance();
        string mini = data.GetLocalValue(GameData.key_miniVersion) ?? "";
        string channel = GlobalPath.external_test ? "3" : ClientServices.Current.ChannelSdk.ChannelId;
        string url = GlobalPath.HotfixUrl + "&channelid=" + channel + "&lastsvn=" + mini + "&flag=1?r=" + Util.getMs();
        DB.Log("BeginHotfix Path: " + url);
        CSendPoint.SendPointData(CSendPoint.POINT_TYPE.CHECK_HOTFIX);
        var result = new string[1];
        yield return FetchText(url, SERVICE_ATTEMPTS, "@@@@@subpackage_mgr =============== 热更参数获取失败 ", null, result);
        if (result[0].Length == 0) { Error(HotfixError.HotfixDataError); yield break; }
        DB.Log("ReHttpHotfixCheck.DataAsText: " + result[0]);
        hotfixData = HotfixData.Parse(result[0]);
        if (hotfixData == null) { Error(HotfixError.HotfixDataError); yield break; }
        // Flag 0 means there is nothing to update, so the run ends as done.
        if (hotfixData.flag == 0) { ReportDone(); yield break; }
        int localBig = UtilObject.ToInt32(data.GetLocalValue(GameData.key_bigVersion));
        // The content update goes ahead when the installed app is at least as new as the answer
        // asks for.
        if (localBig >= hotfixData.bigVer) { SizeCheck(); yield break; }
        if (hotfixData.newUrl.Length == 0)
        {
            Error(HotfixError.HotfixBigUrlError);
            DB.LogError("Have big version but the url is null or not http: " + hotfixData.newUrl);
            yield break;
        }
        // No routine runs while the alert is open, and Pause restarts nothing in this phase, so a
        // resume leaves the alert waiting instead of opening a second one.
        phase = Phase.Prompt;
        const string text = "有新版本啦！\n更多的玩法和内容等着你哦！";
        if (hotfixData.type == (int)HotfixType.Selectable)
            Prompt(text, "前往下载", OnDownLoadApp, _ => SizeCheck());
        else if (hotfixData.type == (int)HotfixType.Force)
            Prompt(text, "前往下载", OnDownLoadApp, null);
        else ReportDone();
    }

    void SizeCheck()
    {
        var data = hotfixData!;
        // Without a last version there would be nothing for Complete to record, so the answer is
        // treated as bad data.
        if (data.miniVerLast == 0) { Error(HotfixError.HotfixDataError); return; }
        if (data.totalSize == 0) { ReportDone(); return; }
        var unit = (HotfixUnit)data.totalSizeUnit;
        bool prompt;
        // Off WIFI a phone is asked about 25 MB or any size in GB, but not about 20 MB or 800 KB.
        // Other platforms are asked whatever the size.
        if (Platform.IsMobile)
            prompt = NetworkType() != "WIFI" && (unit == HotfixUnit.GB || (unit == HotfixUnit.MB && data.totalSize > 20));
        else prompt = true;
        if (!prompt) { StartDownload(); return; }
        phase = Phase.Prompt;
        Prompt(
            "检查到有[00FF00]" + data.totalSize.ToString(CultureInfo.InvariantCulture) + " " + unit + "[-]可更新资源包\n请点击更新",
            "更新", _ => StartDownload(), null);
    }

    // The start-up alert. The transition view lies over the interface containers while the
    // start-up runs, so it steps aside while the alert waits for its answer.
    static void Prompt(string text, string button, Action<GameObject?> ok, Action<GameObject?>? cancel)
    {
        var login = CLoginManager.getInstance();
        var trans = login.m_uiGo;
        trans?.SetActive(false);
        void Back() { if (trans != null) trans.SetActive(true); }
        // The view returns before the answer is acted on, so an action that opens another alert
        // finds it in its normal state. A null cancel is passed on as null.
        login.ShowAlertUI(text, button, go => { Back(); ok(go); }, cancel == null ? null : go => { Back(); cancel(go); });
    }

    /// <summary>"WIFI" on a local network, otherwise the name of the reachability.</summary>
    public static string NetworkType() =>
        Platform.Device.NetworkReachability == NetworkReachability.ReachableViaLocalAreaNetwork ? "WIFI" : Platform.Device.NetworkReachability.ToString();

    void StartDownload()
    {
        CSendPoint.SendPointData(CSendPoint.POINT_TYPE.CHECK_HOTFIX_START);
        Go(Phase.Lists);
    }

    IEnumerator FileLists()
    {
        var data = hotfixData!;
        // Keyed by relative path, so a file listed by several versions is fetched once, from the
        // version that comes last in miniVerList.
        var files = new Dictionary<string, HotfixFile>(StringComparer.Ordinal);
        foreach (int version in data.miniVerList)
            foreach (var kind in new[] { HotfixResource.assets, HotfixResource.lua })
            {
                string listUrl = EscapeCharacter(GlobalPath.HotfixUrlDownload + version + "/" + kind + "/_FileList.txt");
                var result = new string[1];
                var request = WebBytesRequest.Get(listUrl);
                while (!request.isDone) yield return null;
                if (request.error.Length > 0 || request.bytes is not { } bytes)
                {
                    DB.LogError("@@@@@subpackage_mgr =============== 热更文件清单下载失败 ：" + listUrl);
                    Prompt("热更清单下载失败\n请检查网络，重新启动游戏", "退出游戏", QuitGame, null);
                    ReportDone();
                    yield break;
                }
                // One path outside its folder rejects the list and ends the run before any file is
                // fetched.
                if (!ReadList(System.Text.Encoding.UTF8.GetString(bytes), version, kind, files))
                {
                    Error(HotfixError.HotfixDataError);
                    yield break;
                }
            }
        if (files.Count == 0)
        {
            Prompt("检测不到热更资源\n请检查网络，重新启动游戏", "退出游戏", QuitGame, null);
            ReportDone();
            yield break;
        }
        // Drops files that are on disk with the listed MD5, so a run after an interruption fetches
        // just what is missing. A file listed without an MD5 cannot be compared and is fetched
        // again.
        var remaining = files.Values.Where(f => !(File.Exists(f.savePath) && f.HasMd5 && ComputeMd5(f.savePath) == f.md5)).ToList();
        // Nothing to fetch still completes the run, as the reached version has to be saved.
        if (remaining.Count == 0) { Complete(); yield break; }
        // The sum is a long because the int sizes of many files together can exceed an int.
        m_totalSize = remaining.Sum(f => (long)f.size);
        m_hasSize = m_hasSizeLast = 0;
        // Scripts first; OrderBy is stable, so within each kind the files keep their order.
        m_allFiles = [.. remaining.OrderBy(f => f.resource == HotfixResource.lua ? 0 : 1)];
        m_notDownQueue = new Queue<HotfixFile>(m_allFiles);
        m_hasDownQueue.Clear();
        m_tries.Clear();
        phase = Phase.Downloading;
        CallProgress();
        DownloadAsset();
    }

    // Adds the entries of one list; false when the list is unusable (a path outside its folder).
    static bool ReadList(string text, int version, HotfixResource kind, Dictionary<string, HotfixFile> files)
    {
        string root = kind == HotfixResource.lua ? GlobalPath.PATH_LUA : GlobalPath.PATH_ASSETBUNDLE;
        foreach (var raw in text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            // A line reads path|size|md5, and the MD5 may be missing.
            var f = raw.Split('|');
            if (f.Length < 2)
            {
                DB.LogError("@@@@@hotfix_mgr =============== a list line without a size is skipped: " + raw);
                continue;
            }
            // Backslashes become slashes so that one file has one key, and the same text can serve
            // in its address.
            string relative = f[0].Trim().Replace('\\', '/');
            if (!PathGuard.TryConfine(root, relative, out var save))
            {
                DB.LogError("@@@@@hotfix_mgr =============== the list of " + version + "/" + kind + " names a path outside its folder: " + relative);
                return false;
            }
            files[relative] = new HotfixFile
            {
                resource = kind,
                url = GlobalPath.HotfixUrlDownload + version + "/" + kind + "/" + relative,
                savePath = save,
                size = UtilObject.ToInt32(f[1].Trim()),
                md5 = f.Length > 2 ? f[2].Trim().ToLowerInvariant() : HotfixFile.NoMd5,
                relativePath = relative,
            };
        }
        return true;
    }

    static string ComputeMd5(string path)
    {
        // A file that cannot be read gives an empty text, which matches no MD5, so the file is
        // fetched again.
        try { return Util.ComputeMD5(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    // ---- downloads ---------------------------------------------------------------------------

    void DownloadAsset()
    {
        // Callbacks, Update and a resume all come through here, so this check keeps them from
        // starting a file while paused, stopped or finished.
        if (phase != Phase.Downloading || m_isPause) return;
        if (m_notDownQueue.Count == 0)
        {
            // Update is switched off because nothing is left to start; DownLoadFinish switches it
            // on again if files turn out to be missing.
            Enabled = false;
            DownLoadFinish();
            return;
        }
        Enabled = true;
        AsyncDownloadAsset(m_notDownQueue.Dequeue());
    }

    void AsyncDownloadAsset(HotfixFile file)
    {
        m_currFileLen = 0; m_currFileNum = 0; m_currFileRat = 0;
        // The client is kept as long as it serves the next address. Dispose readies the same
        // object for another download, while Release comes before dropping it.
        if (m_request != null && !m_request.Serves(file.url)) { m_request.Release(); m_request = null; }
        if (m_request != null) m_request.Dispose();
        else m_request = CSubPackageRequest.ForAddress(file.url, DownloadClock);
        // Counted when the download starts, so one cut short by a pause counts as a try as well.
        m_tries[file] = m_tries.GetValueOrDefault(file) + 1;
        if (!DownloadedFile.PrepareFolder(file.savePath, "@@@@@hotfix_mgr"))
        {
            Failed(file);
            return;
        }
        // Set before the routine starts, so that a callback coming at once finds the field and
        // clears it.
        m_inFlight = file;
        StartRoutine(m_request.RequestDownload(file.url, AsyncDownloadCallBack, file, DownloadedFile.PartPath(file.savePath)));
    }

    void AsyncDownloadCallBack(object? param)
    {
        var file = (HotfixFile)param!;
        m_inFlight = null;
        try
        {
            if (m_request == null)
            {
                // A pause has already put the file back into the queue, so this late answer is not
                // counted as a failure.
                if (m_isPause) return;
                DB.LogError(string.Format("@@@@@hotfix_mgr =============== AsyncDownloadAsset fail : {0}", "m_request is null"));
                Failed(file);
            }
            else if (m_request.error.Length > 0)
            {
                DB.LogError(string.Format("@@@@@hotfix_mgr =============== AsyncDownloadAsset fail : {0}\n{1}", m_request.error, file.url));
                Failed(file);
            }
            else if (m_request.isDone)
            {
                m_currFileLen = m_request.fileLength;
                // The callback only hands the part file over; checking and renaming happen in
                // Update. The key is the received length, which Commit compares against.
                m_buff[file] = new Dictionary<int, string> { [m_currFileLen] = DownloadedFile.PartPath(file.savePath) };
                m_receivedMd5[file] = m_request.bodyMd5;
            }
            else
            {
                DB.LogError("@@@@@hotfix_mgr =============== AsyncDownloadAsset is not done ");
                Failed(file);
            }
        }
        catch (Exception e)
        {
            DB.LogError(string.Format("@@@@@hotfix_mgr =============== AsyncDownloadAsset exception : {0}\n{1}", e.Message, file.url));
            Failed(file);
        }
    }

    /// <summary>
    /// MD5 of the received bytes, stored together with the m_buff entry and taken out when the file
    /// is checked.
    /// </summary>
    readonly Dictionary<HotfixFile, string> m_receivedMd5 = [];

    /// <summary>
    /// A Queue has no insertion at the front, so it is rebuilt: a put before [b, c] gives [a, b,
    /// c].
    /// </summary>
    void PutFront(HotfixFile file)
    {
        var rest = m_notDownQueue.ToArray();
        m_notDownQueue.Clear();
        m_notDownQueue.Enqueue(file);
        foreach (var r in rest) m_notDownQueue.Enqueue(r);
    }

    // A failed try: fetched again first, until its tries are spent; then the run stops and asks.
    void Failed(HotfixFile file)
    {
        // Put back even after the last try, so that Retry begins with this file.
        PutFront(file);
        // With tries left nothing is started here; Update sees that no file is in flight and
        // fetches this one again.
        if (m_tries.GetValueOrDefault(file) < MAX_TRIES) return;
        DB.LogError("@@@@@hotfix_mgr =============== " + file.relativePath + " failed " + MAX_TRIES + " times; the update stops");
        phase = Phase.Stopped;
        Enabled = false;
        Prompt("资源下载失败\n请检查网络后重试", "重试", _ => Retry(), null);
    }

    /// <summary>Tries the stopped run again from the file that failed.</summary>
    public void Retry()
    {
        // Outside the stopped state a call does nothing, so it cannot start a second download
        // beside a running one.
        if (phase != Phase.Stopped) return;
        m_tries.Clear();
        phase = Phase.Downloading;
        Enabled = true;
        DownloadAsset();
    }

    protected override void Update()
    {
        if (m_buff.Count > 0)
        {
            // The dictionary is swapped out first, because handling a file can start the next
            // download, and a result added meanwhile would break the enumeration.
            var held = m_buff;
            m_buff = new();
            foreach (var (file, byLen) in held)
                foreach (var (len, part) in byLen)
                    UpdateDownLoadProgress(len, part, file);
        }
        // Starts the next file where no callback does so, above all after a failed try. Each
        // condition rules out a step still under way: a request, a pause, an unpacking zip or an
        // unchecked part file.
        if (phase == Phase.Downloading && m_request != null && !m_request.isLoading && !m_isPause && m_inFlight == null && !m_unpacking && m_buff.Count == 0)
            DownloadAsset();
    }

    void UpdateDownLoadProgress(int length, string part, HotfixFile file)
    {
        m_receivedMd5.Remove(file, out var md5);
        // Commit returns null on success and otherwise the reason. A file listed without an MD5
        // passes null for the expected value.
        string? why = DownloadedFile.Commit(part, file.savePath, -1, length, file.HasMd5 ? file.md5 : null, md5 ?? "");
        if (why != null)
        {
            DB.LogError("@@@@@hotfix_mgr =============== " + file.relativePath + " is not saved: " + why);
            Failed(file);
            return;
        }
        m_currFileNum = length;
        m_currFileRat = 1f;
        m_hasDownQueue.Enqueue(file);
        // Files other than zips are finished once renamed and are counted at once.
        if (!file.savePath.EndsWith(GlobalPath.Extension_Zip, StringComparison.Ordinal)) { Counted(file); return; }
        // Zips unpack on a pool thread; the next file waits for the answer on the main thread.
        m_unpacking = true;
        UtilityZip.UnzipFileAsync(file.savePath, Path.GetDirectoryName(file.savePath), GlobalPath.lua_encry_key, ok =>
        {
            // Cleared before Counted, which goes straight on to the next file.
            m_unpacking = false;
            if (!ok) DB.LogError("@@@@@hotfix_mgr =============== " + file.relativePath + " could not be unpacked");
            Counted(file);
        });
    }

    /// <summary>
    /// Set from the start of unpacking a zip until its callback; it keeps Update from starting the
    /// next file in between.
    /// </summary>
    bool m_unpacking;

    // Counted by its listed size once it is checked and unpacked.
    void Counted(HotfixFile file)
    {
        m_hasSize += file.size;
        // Not reported for the last file: Complete follows and reports 1 itself.
        if (m_notDownQueue.Count > 0) CallProgress();
        DownloadAsset();
    }

    public void CallProgress()
    {
        if (m_onProgress == null) return;
        // 50 of 200 bytes give 0.25. At 200 of 200 the limit below holds it at 0.999 until
        // Complete.
        float progress = m_totalSize <= 0 ? 0f : (float)((double)m_hasSize / m_totalSize);
        // 1 belongs to the end of the run alone.
        progress = Math.Min(progress, 0.999f);
        long now = Util.getMs();
        float speed = 0;
        if (m_lastUpdateTime > 0)
        {
            // At least one frame's length, so reports close together give no inflated speed.
            // 1000000 bytes in 500 ms are 2000000 bytes per second; the first report has no
            // earlier time and gives 0.
            double elapsed = Math.Max(now - m_lastUpdateTime, Math.Round(Time.UnscaledDeltaTime * 1000.0));
            speed = elapsed > 0 ? (long)((m_hasSize - m_hasSizeLast) / (elapsed / 1000.0)) : 0;
        }
        m_hasSizeLast = m_hasSize;
        m_lastUpdateTime = now;
        m_onProgress(progress, speed, m_hasSize, m_totalSize);
    }

    void DownLoadFinish()
    {
        if (m_allFiles.Count == 0) DB.LogError("@@@@@hotfix_mgr =============== m_allFiles is null");
        else
            foreach (var f in m_allFiles)
                if (!File.Exists(f.savePath)) m_notDownQueue.Enqueue(f);
        // DownloadAsset switched the component off on its way here, so it is switched on again for
        // the missing files.
        if (m_notDownQueue.Count > 0) { Enabled = true; DownloadAsset(); return; }
        Complete();
    }

    // Everything is on disk and checked: the reached version is saved, then progress 1.
    void Complete()
    {
        var last = hotfixData?.miniVerLast ?? 0;
        CSendPoint.SendPointData(CSendPoint.POINT_TYPE.CHECK_HOTFIX_SUCC);
        DB.Log("@@@@@hotfix_mgr =============== hotfix finish : " + last);
        // Saved before progress 1 goes out, so a listener that starts the game then already finds
        // the new version.
        GameData.getInstance().Save(GameData.key_miniVersion, last);
        phase = Phase.Done;
        // Copied because the field is cleared before the last call; the callbacks are thus
        // released even though the call is still to come.
        var progress = m_onProgress;
        // At least 1, so the listener gets no zero total when there was nothing to fetch.
        long total = Math.Max(m_totalSize, 1);
        m_allFiles = [];
        m_onProgress = null;
        m_onError = null;
        m_notDownQueue.Clear();
        m_hasDownQueue.Clear();
        m_lastUpdateTime = 0;
        if (!m_reportedDone) { m_reportedDone = true; progress?.Invoke(1f, 0f, total, total); }
        // OnDestroy then releases the download client, and a later getInstance adds a new
        // component.
        Destroy(this);
    }

    void ReportDone()
    {
        // The ending for runs that install nothing: the saved version stays as it is and the
        // component is kept. The sizes 1 and 1 just stand for complete.
        phase = Phase.Done;
        if (m_reportedDone) return;
        m_reportedDone = true;
        m_onProgress?.Invoke(1f, 0f, 1, 1);
    }

    void Error(HotfixError code)
    {
        // Done keeps a later resume from restarting the failed phase. The listener gets the code
        // and no progress 1.
        phase = Phase.Done;
        m_onError?.Invoke(code);
    }

    protected override void OnDestroy()
    {
        m_request?.Release();
        m_request = null;
        // Clears the field only if it still points here, so a newer instance is not lost.
        if (ReferenceEquals(m_instance, this)) m_instance = null;
    }
}
