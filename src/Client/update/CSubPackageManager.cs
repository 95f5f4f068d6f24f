// Sub-package downloads on demand: the scripts ask for sub-package N; its version file is
// checked against the installed big version and platform, its asset list is fetched into the
// bundle folder, then every listed file one at a time through the socket download client into a
// temporary file, renamed over a present file only when it differs; zips are unpacked. Names from
// the answer and the list stay inside the bundle folder. A file is tried five times; then the run
// ends with error 400 and the id is not recorded. Codes to the scripts: 100 the list names no
// usable file, 400 no answer (or a file that cannot be fetched), 403 another big version, 404 an
// unusable answer, 500 another platform (which ends the run) — and, apart from it, 500 when more
// than one finished file waits in one frame (which does not).
using System.Collections;
using System.Globalization;
using CSubpackageRequest;
using Engine;
using Scripting;
using Client.Assets;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Net;
using Client.Startup;

namespace Client.Update;

/// <summary>
/// Runs one sub-package download as a small state machine held in phase. BeginSubPackage starts
/// VersionRoutine, and Check judges its answer and queues the list file as the first download. From
/// then on DownloadAsset takes one name at a time, AsyncDownloadCallBack parks the finished part
/// file in m_buff, and Update moves it into place, reports progress and asks for the next. The list
/// file takes the same path, but ReadList then replaces the queue with its names. A name taken from
/// the queue lives in m_inFlight until its callback, and Pause or Failed puts it back at the front.
/// </summary>
public class CSubPackageManager : Behaviour
{
    public const int MAX_TRIES = 5;
    /// <summary>
    /// Applies to the version request only: 20 attempts with 5 seconds after each failed one make
    /// 100 seconds of waiting, plus the requests themselves, before code 400. MAX_TRIES counts per
    /// listed file instead.
    /// </summary>
    const int ATTEMPTS = 20;
    const float RETRY_SECONDS = 5f;
    const string LogTag = "@@@@@subpackage_mgr =============== ";

    public static CSubPackageManager? m_instance;
    public Queue<string> m_notDownQueue = new();
    public Queue<string> m_hasDownQueue = new();
    public string[]? m_respArgs;
    public CSubPackageRequest? m_request;
    public int m_currFileLen;
    public int m_currFileNum;
    /// <summary>
    /// Moves only between 0 when a file starts and 1 when it is saved; nothing here updates it
    /// during the transfer.
    /// </summary>
    public float m_currFileRat;
    public bool m_isPause;
    public int m_pauseSize;
    public long m_totalSize;
    public long m_hasSize;
    public long m_hasSizeLast;
    public long m_lastUpdateTime;
    public string m_assetListTxtName = "";
    /// <summary>Finished downloads waiting to be saved: save path → (length → part file).</summary>
    public Dictionary<string, Dictionary<int, string>> m_buff = new(StringComparer.Ordinal);
    /// <summary>The clock of the download client's idle time-out.</summary>
    public CSubPackageUtil? DownloadClock;

    public enum Phase { Idle, Version, Files, Ended }
    public Phase phase { get; private set; }

    Action<float, int>? m_progress;
    Action<int>? m_error;
    /// <summary>
    /// Keyed by the name as it stands in the queue, with forward slashes. A caller that passes
    /// another spelling of the name starts a separate count.
    /// </summary>
    readonly Dictionary<string, int> m_tries = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by save path like m_buff. The callback writes the hash of the received body, and the
    /// save step takes it out again.
    /// </summary>
    readonly Dictionary<string, string> m_receivedMd5 = new(StringComparer.Ordinal);
    List<string> m_listed = [];
    string m_versionUrl = "";
    /// <summary>
    /// The name being fetched, or null. While it is set, Update starts no other download.
    /// </summary>
    string? m_inFlight;

    /// <summary>
    /// The component is created disabled, so Update does not run until BeginSubPackage enables it.
    /// </summary>
    public static CSubPackageManager getInstance()
    {
        if (m_instance != null && m_instance) return m_instance;
        var host = ClientServices.Current.ManagerHost.Host();
        m_instance = host.AddComponent<CSubPackageManager>();
        m_instance.Enabled = false;
        return m_instance;
    }

    public static string EscapeCharacter(string url) => CHotfixManagerNew.EscapeCharacter(url);

    public bool IsCanDownloadPackage() => CHotfixManagerNew.isCanHotfix;

    /// <summary>
    /// Writes at error level whatever the text is, unlike the ordinary DB.Log lines of this class.
    /// </summary>
    public void Log(string text) => DB.LogError(text);

    /// <summary>The scripts' start: their progress function (progress, bytes per second) and error function (code).</summary>
    public void BeginSubPackage(int index, ScriptFunction? fnProgress, ScriptFunction? fnError) =>
        BeginSubPackage(index,
            fnProgress == null ? null : (p, s) => fnProgress.Call(p, s),
            fnError == null ? null : c => fnError.Call(c));

    internal void BeginSubPackage(int index, Action<float, int>? progress, Action<int>? error)
    {
        m_progress = progress;
        m_error = error;
        string big = GameData.getInstance().GetLocalValue(GameData.key_bigVersion) ?? "";
        // With big version 120, index 3 and platform number P the path after SubPackageUrl is
        // 120/3/P/120_ver.txt, and the r parameter is the market followed by 120.
        m_versionUrl = GlobalPath.SubPackageUrl + big + "/" + index + "/" + GlobalPath.platform_macro + "/" + big
                       + "_ver.txt?r=" + ServerConfig.m_market + big;
        DB.Log(LogTag + "BeginSubPackage Url: " + m_versionUrl);
        Enabled = true;
        phase = Phase.Version;
        // When paused, only the phase is set; Pause(false) sees Phase.Version and starts the
        // routine then.
        if (!m_isPause) StartRoutine(VersionRoutine());
    }

    public void Pause(bool pause)
    {
        DB.Log(LogTag + "Pause: " + (pause ? "True" : "False"));
        m_isPause = pause;
        if (pause)
        {
            // Stopping the routines also stops the callback that would have cleared m_inFlight, so
            // the name is put back at the front of the queue here; otherwise it would be lost from
            // the run.
            StopAllRoutines();
            if (m_request != null) { m_pauseSize = m_currFileNum; m_request.Pause(); m_request.Dispose(); }
            if (m_inFlight != null) { PutFront(m_inFlight); m_inFlight = null; }
            return;
        }
        // The version check begins again from its first attempt, while the file phase goes on with
        // the front of the queue. In Idle and Ended there is nothing to resume.
        if (phase == Phase.Version) StartRoutine(VersionRoutine());
        else if (phase == Phase.Files) DownloadAsset();
    }

    IEnumerator VersionRoutine()
    {
        string text = "";
        // Without a host the text stays empty and Check ends the run with 400 at once, with no
        // retry waits.
        if (CSubPackageRequest.ServerOf(m_versionUrl).Server.Length == 0)
            DB.LogError(LogTag + "请求分包参数失败 0次 ：no web-service host is configured");
        else
            for (int attempt = 0; attempt < ATTEMPTS; attempt++)
            {
                var request = WebBytesRequest.Get(m_versionUrl);
                while (!request.isDone) yield return null;
                text = request.bytes is { } b ? System.Text.Encoding.UTF8.GetString(b).Trim() : "";
                // An attempt counts only when there is no error and the trimmed answer is not
                // empty; an empty answer is retried like a failed one.
                if (request.error.Length == 0 && text.Length > 0) break;
                DB.LogError(LogTag + "请求分包参数失败 " + attempt + "次 ：" + request.error);
                yield return new WaitForSeconds(RETRY_SECONDS);
            }
        Check(text);
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so a sign, a space or a path separator makes the field
    /// fail. This matters because fields 3 and 4 become part of a file name.
    /// </summary>
    static bool Decimal(string s, out long value) => long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    void Check(string text)
    {
        if (text.Length == 0) { Fail(400); return; }
        DB.Log(LogTag + "ReHttpSubPackageCheck.DataAsText: " + text);
        var f = text.Split('|');
        // Six fields parted by bars: 1|5000|BASE/|7|120|P gives 5000 total bytes, BASE/ as the
        // address prefix, package id 7, big version 120 and platform P. The list file is then
        // 120_7.asset. The length test must stay first, since the other tests index the array.
        m_respArgs = f;
        // Field 1, 3, 4 and 5 must be decimal numbers (they name the list file and are compared).
        if (f.Length != 6 || f[0] != "1" || !Decimal(f[1], out long total) || !Decimal(f[3], out _)
            || !Decimal(f[4], out long big) || !Decimal(f[5], out long platform)) { Fail(404); return; }
        m_totalSize = total;
        m_hasSize = m_hasSizeLast = 0;
        if (big != UtilObject.ToInt32(GameData.getInstance().GetLocalValue(GameData.key_bigVersion))) { Fail(403); return; }
        if (platform != GlobalPath.platform_macro) { Fail(500); return; }
        m_assetListTxtName = f[4] + "_" + f[3] + ".asset";
        m_notDownQueue = new Queue<string>([m_assetListTxtName]);
        m_hasDownQueue.Clear();
        m_tries.Clear();
        m_listed = [];
        string folder = GlobalPath.PATH_ASSETBUNDLE;
        try
        {
            Directory.CreateDirectory(folder);
            string old = Path.Combine(folder, m_assetListTxtName);
            if (File.Exists(old)) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DB.LogError(LogTag + "the bundle folder cannot be written: " + e.Message);
            Fail(400);
            return;
        }
        phase = Phase.Files;
        DownloadAsset();
    }

    // Ends the run with a code; only the platform's 500 and the request codes are logged as failures.
    void Fail(int code)
    {
        if (code is 400 or 403 or 404 or 500) DB.LogError(LogTag + "SubPackage Request Fail: " + code);
        // The state is closed before the callback, so a new BeginSubPackage called from inside it
        // is not overwritten afterwards.
        phase = Phase.Ended;
        Enabled = false;
        m_error?.Invoke(code);
    }

    string FileUrl(string name) =>
        EscapeCharacter(m_respArgs![2] + name + "?r=" + ServerConfig.m_market + (GameData.getInstance().GetLocalValue(GameData.key_bigVersion) ?? ""));

    /// <summary>
    /// The one place that takes names from the queue. It does nothing outside the file phase or
    /// while paused, so callers need not check; an empty queue leads to the final check in
    /// DownLoadFinish.
    /// </summary>
    void DownloadAsset()
    {
        if (phase != Phase.Files || m_isPause) return;
        if (m_notDownQueue.Count == 0) { Enabled = false; DownLoadFinish(); return; }
        Enabled = true;
        AsyncDownloadAsset(m_notDownQueue.Dequeue());
    }

    void AsyncDownloadAsset(string name)
    {
        m_currFileLen = 0; m_currFileNum = 0; m_currFileRat = 0;
        string url = FileUrl(name);
        string save = Path.Combine(GlobalPath.PATH_ASSETBUNDLE, name);
        // One request object is kept from file to file as long as it serves the new address;
        // otherwise it is released and another is made.
        if (m_request != null && !m_request.Serves(url)) { m_request.Release(); m_request = null; }
        if (m_request != null) m_request.Dispose();
        else m_request = CSubPackageRequest.ForAddress(url, DownloadClock);
        // Counted before any work, so a folder that cannot be prepared uses up a try too.
        m_tries[name] = m_tries.GetValueOrDefault(name) + 1;
        if (!DownloadedFile.PrepareFolder(save, LogTag)) { Failed(name); return; }
        // Set before the routine starts, because the callback clears it; set afterwards, it could
        // outlast a download that ended at once and hold up Update.
        m_inFlight = name;
        StartRoutine(m_request.RequestDownload(url, AsyncDownloadCallBack, new[] { name, save }, DownloadedFile.PartPath(save)));
    }

    void AsyncDownloadCallBack(object? param)
    {
        var args = (string[])param!;
        string name = args[0], save = args[1];
        m_inFlight = null;
        try
        {
            if (m_request == null)
            {
                if (m_isPause) return;
                DB.LogError(string.Format(LogTag + "AsyncDownloadAsset fail : {0}", "m_request is null"));
                Failed(name);
            }
            else if (m_request.error.Length > 0)
            {
                DB.LogError(string.Format(LogTag + "AsyncDownloadAsset fail : {0}", m_request.error));
                Failed(name);
            }
            else if (m_request.isDone)
            {
                // The file is only parked here; the next Update saves it.
                m_currFileLen = m_request.fileLength;
                m_buff[save] = new Dictionary<int, string> { [m_currFileLen] = DownloadedFile.PartPath(save) };
                m_receivedMd5[save] = m_request.bodyMd5;
            }
            else
            {
                DB.LogError(LogTag + "AsyncDownloadAsset is not done ");
                Failed(name);
            }
        }
        catch (Exception e)
        {
            DB.LogError(string.Format(LogTag + "AsyncDownloadAsset exception : {0}{1}", e.Message, m_request?.url));
            Failed(name);
        }
    }

    void PutFront(string name)
    {
        var rest = m_notDownQueue.ToArray();
        m_notDownQueue.Clear();
        m_notDownQueue.Enqueue(name);
        foreach (var r in rest) m_notDownQueue.Enqueue(r);
    }

    /// <summary>
    /// Starts nothing itself: Update finds nothing in flight and fetches the front name again.
    /// After tries 1 to 4 the method returns, and the fifth failure ends the run.
    /// </summary>
    void Failed(string name)
    {
        PutFront(name);
        if (m_tries.GetValueOrDefault(name) < MAX_TRIES) return;
        DB.LogError(LogTag + name + " failed " + MAX_TRIES + " times; the sub-package is not complete");
        Fail(400);
    }

    protected override void Update()
    {
        if (m_buff.Count > 0)
        {
            // Apart from the platform's 500: this one goes on.
            if (m_buff.Count > 1) m_error?.Invoke(500);
            // The dictionary is swapped out first, because saving can start the next download,
            // whose callback may add to m_buff, and a dictionary must not gain entries while it is
            // enumerated.
            var held = m_buff;
            m_buff = new(StringComparer.Ordinal);
            foreach (var (save, byLen) in held)
                foreach (var (len, part) in byLen)
                    UpdateDownLoadProgress(len, part, save);
        }
        // Picks the run up again after a failed try, when no callback or save is left to call
        // DownloadAsset.
        if (phase == Phase.Files && m_request != null && !m_request.isLoading && !m_isPause && m_inFlight == null && m_buff.Count == 0)
            DownloadAsset();
    }

    void UpdateDownLoadProgress(int length, string part, string save)
    {
        string name = Path.GetFileName(save);
        m_receivedMd5.Remove(save, out var md5);
        bool isList = name == m_assetListTxtName;
        if (!isList && File.Exists(save) && Md5Of(save) == md5)
            DownloadedFile.Discard(part); // the same file is there already: kept as it is
        else if (DownloadedFile.Commit(part, save, length, length, null, "") is { } why)
        {
            DB.LogError(LogTag + save + " is not saved: " + why);
            // The queue and m_tries use the path relative to the bundle folder, so for sub/a.zip
            // the bare a.zip would give a wrong address and a fresh count.
            Failed(isList ? name : RelativeName(save));
            return;
        }
        if (!isList) m_hasSize += length;
        m_currFileNum = length;
        m_currFileRat = 1f;
        if (isList)
        {
            if (!ReadList(save)) { Fail(100); return; }
        }
        else
        {
            m_hasDownQueue.Enqueue(name);
            // Unpacks into the zip's own folder, and only when no file with the same base name and
            // the asset extension is there yet.
            if (save.EndsWith(GlobalPath.Extension_Zip, StringComparison.Ordinal)
                && !File.Exists(save[..^GlobalPath.Extension_Zip.Length] + GlobalPath.Extension_Asset))
                UtilityZip.UnzipFile(save, Path.GetDirectoryName(save), null, null);
        }
        CallProgress();
        DownloadAsset();
    }

    string RelativeName(string save) => Path.GetRelativePath(GlobalPath.PATH_ASSETBUNDLE, save).Replace('\\', '/');

    static string Md5Of(string path)
    {
        try { return Util.ComputeMD5(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    // The list's names become the queue; false when it names no usable file or one outside the folder.
    bool ReadList(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { DB.LogError(LogTag + e.Message); return false; }
        var names = new List<string>();
        foreach (var raw in text.Split(','))
        {
            string n = raw.Trim();
            if (n.Length == 0) continue;
            // One name outside the folder rejects the whole list before the queue is touched.
            if (!PathGuard.TryConfine(GlobalPath.PATH_ASSETBUNDLE, n, out _))
            {
                DB.LogError(LogTag + "the list names a file outside the bundle folder: " + n);
                return false;
            }
            names.Add(n.Replace('\\', '/'));
        }
        if (names.Count == 0) return false;
        m_listed = names;
        m_notDownQueue = new Queue<string>(names);
        return true;
    }

    public void CallProgress()
    {
        if (m_progress == null) return;
        float progress = m_totalSize <= 0 ? 0f : (float)m_hasSize / m_totalSize;
        // Once the queue is empty and a file has been saved, progress is 1 even if the saved sizes
        // do not add up to the announced total.
        if (m_notDownQueue.Count == 0 && m_hasDownQueue.Count > 0) progress = 1f;
        progress = Math.Min(progress, 1f);
        long now = Util.getMs();
        int speed = 0;
        if (m_lastUpdateTime > 0)
        {
            // The longer of the time since the last report and the frame time, so two reports in
            // one millisecond do not divide by zero. 524288 new bytes in 250 ms give 2097152 bytes
            // per second.
            double elapsed = Math.Max(now - m_lastUpdateTime, Math.Round(Time.UnscaledDeltaTime * 1000.0));
            speed = elapsed > 0 ? (int)((m_hasSize - m_hasSizeLast) / (elapsed / 1000.0)) : 0;
        }
        m_hasSizeLast = m_hasSize;
        m_lastUpdateTime = now;
        m_progress(progress, speed);
    }

    void DownLoadFinish()
    {
        // Listed files missing from the disk go back into the queue, and the id is recorded only
        // when none is missing.
        foreach (var n in m_listed)
            if (!File.Exists(Path.Combine(GlobalPath.PATH_ASSETBUNDLE, n))) m_notDownQueue.Enqueue(n);
        if (m_notDownQueue.Count > 0) { Enabled = true; DownloadAsset(); return; }
        string id = m_respArgs![3];
        DB.Log(LogTag + "DownLoadFinish package id: " + id);
        GameData.getInstance().Save(GameData.key_subpackageIndex, id);
        phase = Phase.Ended;
        // Must come before the callback and m_hasDownQueue are cleared, since the final 1 depends
        // on both.
        CallProgress();
        m_progress = null;
        m_error = null;
        m_respArgs = null;
        m_notDownQueue.Clear();
        m_hasDownQueue.Clear();
        m_lastUpdateTime = 0;
    }

    protected override void OnDestroy()
    {
        m_request?.Release();
        m_request = null;
        if (ReferenceEquals(m_instance, this)) m_instance = null;
    }
}
