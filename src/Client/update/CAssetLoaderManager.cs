// Single-file downloads: fetches a list of named files from the asset server into the local bundle
// folder, one at a time, with progress, retries and a completion callback. Each file's size is
// probed first, off the main thread (one file after the other, the frame keeps drawing); files the
// server does not have, or answers with an error status, leave the run. A file is streamed into a
// temporary file beside its target, checked against its announced length and renamed on the next
// frame; zips are unpacked. A run asked for while one is going waits for it. Names that would
// leave the bundle folder are refused.
using System.Collections;
using System.Net.Http;
using Client.Update;
using CSubpackageRequest;
using Engine;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.Update;

/// <summary>
/// Works through one run at a time as a small state machine: DownloadAssets starts Run, which
/// probes sizes and fills the queue, then DownloadAsset takes one name after another.
/// AsyncDownloadCallBack only notes a received file in m_buff; Update moves it into place through
/// UpdateDownLoadProgress, which starts the next file. A failed try goes back to the front of the
/// queue and Update picks it up. When the queue is empty, DownLoadFinish requeues what is still
/// missing on disk or ends the run through FinishRun, which reports completion and starts a waiting
/// run. These steps share the public fields.
/// </summary>
public class CAssetLoaderManager : Behaviour
{
    /// <summary>
    /// Held in the current ClientState rather than in a static field, so the instance belongs to
    /// that state.
    /// </summary>
    public static CAssetLoaderManager? m_instance { get => ClientState.Current.Get<CAssetLoaderManager>(); set => ClientState.Current.Set(value); }
    public EVENT_ELEMENT_ASSETS_PROGRESS? m_luaFnProgress;
    public EVENT_ELEMENT_ASSETS_ERROR? m_luaFnError;
    public EVENT_VOID? m_luaFnComplete;
    public Queue<string> m_notDownQueue = new();
    public Queue<string> m_hasDownQueue = new();
    /// <summary>
    /// Number of times a name was put back after a failed try; reEnqueue raises it, and
    /// DownLoadFinish reads it to leave out names that have used up their tries.
    /// </summary>
    public Dictionary<string, int> m_errorCountDic = new(StringComparer.Ordinal);
    public int ERROR_COUNT_MAX = 3;
    public CSubPackageRequest? m_request;
    /// <summary>
    /// Length the request reported for the current file; m_currFileNum is the part of it already
    /// counted into m_hasSize.
    /// </summary>
    public int m_currFileLen;
    public int m_currFileNum;
    public float m_currFileRat;
    public bool m_isPause;
    public int m_pauseSize;
    public long m_totalSize;
    /// <summary>
    /// Bytes credited to the run so far; m_hasSizeLast is its value at the previous progress
    /// report, and their difference gives the speed.
    /// </summary>
    public long m_hasSize;
    public long m_hasSizeLast;
    public long m_lastUpdateTime;
    /// <summary>Received files waiting to be saved: save path → (length → the streamed part file).</summary>
    public Dictionary<string, Dictionary<int, string>> m_buff = new(StringComparer.Ordinal);
    public List<string> m_allAssets = [];

    string? m_baseUrl, m_folder;

    /// <summary>The asset server's address for file names (the configured one unless set).</summary>
    public string BaseUrl { get => m_baseUrl ?? GlobalPath.AssetsUrl; set => m_baseUrl = value; }

    /// <summary>The folder files are saved in (the configured bundle folder unless set).</summary>
    public string Folder { get => m_folder ?? GlobalPath.PATH_ASSETBUNDLE; set => m_folder = value; }
    /// <summary>The clock of the download client's idle time-out.</summary>
    public CSubPackageUtil? DownloadClock;

    /// <summary>
    /// Pause needs to tell the two working phases apart: Probing restarts the probe from
    /// m_probeList, Fetching goes on with the queue.
    /// </summary>
    enum Phase { Idle, Probing, Fetching }
    Phase m_phase;
    List<string>? m_probeList;
    readonly Queue<(string[] Assets, EVENT_ELEMENT_ASSETS_PROGRESS? Progress, EVENT_ELEMENT_ASSETS_ERROR? Error, EVENT_VOID? Complete)> m_waiting = new();

    /// <summary>
    /// One shared client for the size probes only; the files themselves come through m_request. The
    /// header limit is in kilobytes.
    /// </summary>
    static readonly HttpClient s_http = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 4,
        MaxResponseHeadersLength = 4,
        Credentials = null,
        UseProxy = false,
    }) { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>The announced length of the file at <paramref name="url"/>, −1 when none is
    /// announced; a status other than 2xx fails the task.</summary>
    public static async Task<long> ProbeHttpAsync(string url)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        // Returns once the headers are in, so the body is not read for a size. The continuation
        // may run on a pool thread, which is why this method touches no fields and Run polls the
        // task instead.
        using var response = await s_http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return response.Content.Headers.ContentLength ?? -1;
    }

    public static CAssetLoaderManager getInstance()
    {
        if (m_instance != null && m_instance) return m_instance;
        var host = ClientServices.Current.ManagerHost.Host();
        // Adopts a component already on the host before adding one. It starts disabled and is
        // enabled when a run begins.
        m_instance = host.GetComponent<CAssetLoaderManager>() ?? host.AddComponent<CAssetLoaderManager>();
        m_instance.Enabled = false;
        return m_instance;
    }

    /// <summary>
    /// "%" must be replaced first, or the percent signs added by the later steps would be escaped
    /// again: "a b" would end as "a%2520b" instead of "a%20b". "?" and "=" stay, so the query
    /// survives. An address that is already escaped gets escaped twice.
    /// </summary>
    public static string EscapeCharacter(string url) =>
        url.Replace("%", "%25").Replace("+", "%2B").Replace("#", "%23").Replace(" ", "%20");

    static string Version(string key) => GameData.getInstance().GetLocalValue(key) ?? "";

    string ProbeUrl(string name) =>
        EscapeCharacter(BaseUrl + name + "?r=" + ServerConfig.m_market + Version(GameData.key_miniVersion));

    string FetchUrl(string name) =>
        EscapeCharacter(BaseUrl + name + "?r=" + ServerConfig.m_market + Version(GameData.key_bigVersion));

    /// <summary>The save path of a file, or null when the name would leave the bundle folder.</summary>
    string? SavePath(string name) => PathGuard.TryConfine(Folder, name, out var full) ? full : null;

    /// <summary>Whether a run is going (probing or fetching).</summary>
    public bool IsRunning => m_phase != Phase.Idle;

    /// <summary>
    /// Reads the table from index 1 up to the first missing entry, so in {a, nil, c} only a is
    /// taken. A null table becomes an empty list, which DownloadAssets logs and drops without
    /// calling a callback.
    /// </summary>
    public void DownloadAssetsByLua(Scripting.ScriptTable? assetsTbl, EVENT_ELEMENT_ASSETS_PROGRESS? fnProgress,
        EVENT_ELEMENT_ASSETS_ERROR? fnError, EVENT_VOID? fnComplete)
    {
        var list = new List<string>();
        if (assetsTbl != null)
            for (long i = 1; assetsTbl[i] is { } v; i++) list.Add(v.ToString() ?? "");
        DownloadAssets(list.ToArray(), fnProgress, fnError, fnComplete);
    }

    public void DownloadAssets(string[]? assets, EVENT_ELEMENT_ASSETS_PROGRESS? fnProgress,
        EVENT_ELEMENT_ASSETS_ERROR? fnError, EVENT_VOID? fnComplete)
    {
        if (assets == null || assets.Length == 0)
        {
            DB.LogError("@@@@@loader_mgr =============== assets is null");
            return;
        }
        if (IsRunning)
        {
            // One run at a time over these fields: the new one starts when this one completes.
            DB.Log("@@@@@loader_mgr =============== a run is going; " + assets.Length + " files wait for it");
            // The array is copied, so later changes by the caller do not reach the waiting run.
            m_waiting.Enqueue(([.. assets], fnProgress, fnError, fnComplete));
            return;
        }
        m_luaFnProgress = fnProgress;
        m_luaFnError = fnError;
        m_luaFnComplete = fnComplete;
        Enabled = true;
        m_phase = Phase.Probing;
        m_probeList = [.. assets];
        // While paused, the phase and the list are set but nothing starts; Pause(false) then finds
        // Probing and starts the routine.
        if (!m_isPause) StartRoutine(Run(m_probeList));
    }

    IEnumerator Run(List<string> list)
    {
        // Names are collected here because the list is being enumerated, and because a restart
        // after a pause needs it unchanged.
        var remove = new List<string>();
        long total = 0;
        foreach (var name in list)
        {
            if (SavePath(name) == null)
            {
                DB.LogError("@@@@@loader_mgr =============== asset : " + name + " \n exception : the name leaves the bundle folder");
                remove.Add(name);
                yield return null;
                continue;
            }
            var probe = ProbeHttpAsync(ProbeUrl(name));
            while (!probe.IsCompleted) yield return null;
            if (probe.IsCompletedSuccessfully)
            {
                long len = probe.Result;
                // An announced length of 0 also takes the file out of the run.
                if (len == 0) remove.Add(name);
                total += len;
            }
            else
            {
                // A timed-out probe ends as cancelled, not faulted, and then carries no exception;
                // hence the fallback text.
                var e = probe.Exception?.GetBaseException();
                DB.LogError("@@@@@loader_mgr =============== asset : " + name + " \n exception : "
                            + (e?.Message ?? "the probe was cancelled"));
                remove.Add(name);
            }
            yield return null;
        }
        // Filters by name, so a name listed twice is kept or removed in both places. If nothing is
        // left, the run still passes through DownLoadFinish and calls the completion callback.
        var kept = list.Where(n => !remove.Contains(n)).ToList();
        m_hasSizeLast = 0; m_totalSize = total; m_hasSize = 0;
        m_allAssets = [.. kept];
        m_notDownQueue = new Queue<string>(kept);
        m_hasDownQueue.Clear();
        m_errorCountDic.Clear();
        foreach (var n in kept) m_errorCountDic[n] = 0;
        // Set before the first fetch: Update and a resume only continue the queue in this phase.
        m_phase = Phase.Fetching;
        m_probeList = null;
        try { Directory.CreateDirectory(Folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing can be saved: the run ends, logged, and the caller is told it is over.
            DB.LogError("@@@@@loader_mgr =============== the bundle folder cannot be made: " + e.Message);
            m_notDownQueue.Clear();
            m_allAssets.Clear();
            FinishRun();
            yield break;
        }
        DownloadAsset();
    }

    public void Pause(bool pause)
    {
        DB.Log("@@@@@loader_mgr =============== Pause: " + (pause ? "True" : "False"));
        m_isPause = pause;
        if (pause)
        {
            // Stops the probing routine as well as the download routine. The file being fetched
            // has already left the queue; if it is not put back by a failed try, DownLoadFinish
            // finds it missing and queues it again.
            StopAllRoutines();
            if (m_request != null) { m_pauseSize = m_currFileNum; m_request.Pause(); }
            return;
        }
        // A pause during the size probe probes again from the start; nothing has been fetched yet.
        if (m_phase == Phase.Probing && m_probeList != null) StartRoutine(Run(m_probeList));
        else if (m_phase == Phase.Fetching) DownloadAsset();
    }

    void DownloadAsset()
    {
        if (m_notDownQueue.Count == 0)
        {
            Enabled = false;
            DownLoadFinish();
            return;
        }
        Enabled = true;
        AsyncDownloadAsset(m_notDownQueue.Dequeue(), Folder);
    }

    void AsyncDownloadAsset(string name, string folder)
    {
        var url = FetchUrl(name);
        m_currFileLen = 0; m_currFileNum = 0; m_currFileRat = 0;
        // The request object outlives a single file: if it serves the new address it is disposed
        // and used again, otherwise it is released and replaced. This happens before the folder
        // check, since Update only moves on after a failed try when m_request is set.
        if (m_request != null && !m_request.Serves(url)) { m_request.Release(); m_request = null; }
        if (m_request != null) m_request.Dispose();
        else m_request = CSubPackageRequest.ForAddress(url, DownloadClock);
        var save = SavePath(name);
        if (save == null || !DownloadedFile.PrepareFolder(save, "@@@@@loader_mgr"))
        {
            // Not writable: a failed try of this file; the next frame goes on.
            reEnqueue(name);
            return;
        }
        StartRoutine(m_request.RequestDownload(url, AsyncDownloadCallBack, new[] { name, save }, DownloadedFile.PartPath(save)));
    }

    /// <summary>
    /// Receives the name and the save path as a two-element array. It sorts the result into failed,
    /// received or interrupted; an unfinished request during a pause is left alone and does not
    /// count as a failed try.
    /// </summary>
    void AsyncDownloadCallBack(object? param)
    {
        var args = (string[])param!;
        string name = args[0], path = args[1];
        try
        {
            if (m_request == null)
            {
                if (m_isPause) return;
                DB.LogError(string.Format("@@@@@loader_mgr =============== AsyncDownloadAsset fail : {0}", "m_request is null"));
                reEnqueue(name);
            }
            else if (m_request.error.Length > 0)
            {
                DB.LogError(string.Format("@@@@@loader_mgr =============== AsyncDownloadAsset fail : {0}\n{1}", m_request.error, m_request.url));
                reEnqueue(name);
            }
            else if (m_request.isDone)
            {
                m_currFileLen = m_request.fileLength;
                // Saving is left to Update; until the entry is gone, Update does not start another
                // file.
                m_buff[path] = new Dictionary<int, string> { [m_currFileLen] = DownloadedFile.PartPath(path) };
            }
            else if (!m_isPause)
            {
                DB.LogError("@@@@@loader_mgr =============== AsyncDownloadAsset is not done " + m_request.url);
                reEnqueue(name);
            }
        }
        catch (Exception e)
        {
            DB.LogError(string.Format("@@@@@loader_mgr =============== AsyncDownloadAsset exception : {0}\n{1}", e.Message, m_request?.url));
            reEnqueue(name);
        }
    }

    void reEnqueue(string name)
    {
        m_errorCountDic.TryGetValue(name, out var count);
        // With the limit at 3, counts 0 to 3 let the name back in, so a file gets its first try
        // and four more. The fifth failure finds 4 and drops it.
        if (count > ERROR_COUNT_MAX) return;
        // Rebuilds the queue to put the name in front, so it is retried before the remaining
        // files.
        var rest = m_notDownQueue.ToArray();
        m_notDownQueue.Clear();
        m_notDownQueue.Enqueue(name);
        foreach (var r in rest) m_notDownQueue.Enqueue(r);
        m_errorCountDic[name] = count + 1;
    }

    protected override void Update()
    {
        if (m_buff.Count > 0)
        {
            if (m_buff.Count > 1) Error(500);
            // The dictionary is swapped out before the loop because saving a file starts the next
            // download, whose callback may add to m_buff; adding to a dictionary while it is
            // enumerated throws.
            var held = m_buff;
            m_buff = new(StringComparer.Ordinal);
            foreach (var (path, byLen) in held)
                foreach (var (len, part) in byLen)
                    UpdateDownLoadProgress(len, part, path);
        }
        // Carries the run on after a failed try or a failed save, which start no download
        // themselves. The empty-buffer test keeps a received file from being overtaken.
        if (m_phase == Phase.Fetching && m_request != null && !m_request.isLoading && !m_isPause && m_allAssets.Count > 0 && Enabled && m_buff.Count == 0)
            DownloadAsset();
    }

    void UpdateDownLoadProgress(int length, string part, string path)
    {
        var name = Path.GetFileName(path);
        // A file already at the target is kept and the new part thrown away; it still counts as
        // done, with its full length added.
        if (File.Exists(path))
        {
            DownloadedFile.Discard(part);
            m_hasSize += m_currFileLen;
            m_hasDownQueue.Enqueue(name);
            CallProgress();
            DownloadAsset();
            return;
        }
        // Commit gives null on success and a reason otherwise. The part's real size is passed
        // beside the announced one, −1 when the part does not exist.
        if (DownloadedFile.Commit(part, path, length, new FileInfo(part) is { Exists: true } fi ? fi.Length : -1, null, "") is { } why)
        {
            DB.LogError("@@@@@loader_mgr =============== " + path + " is not saved: " + why);
            return;
        }
        // Adds only bytes not yet counted: with a length of 1000 and 400 noted at the pause, 600
        // are added and the note is cleared. If the note is at least the length, nothing is added.
        if (m_pauseSize <= 0) m_hasSize += length - m_currFileNum;
        else if (m_pauseSize < length) { m_hasSize += length - m_pauseSize; m_pauseSize = 0; }
        CallProgress();
        m_currFileNum = length;
        // An empty file counts as complete, which also avoids dividing by zero.
        m_currFileRat = m_currFileLen == 0 ? 1f : (float)length / m_currFileLen;
        if (m_currFileRat >= 1)
        {
            m_hasDownQueue.Enqueue(name);
            if (path.EndsWith(GlobalPath.Extension_Zip, StringComparison.Ordinal))
            {
                // The archive is unpacked into its own folder, but only if no file of the same
                // base name ending in ".asset" is there yet.
                var twin = path[..^GlobalPath.Extension_Zip.Length] + ".asset";
                if (!File.Exists(twin)) UtilityZip.UnzipFile(path, Path.GetDirectoryName(path), null, null);
            }
            DownloadAsset();
        }
    }

    void DownLoadFinish()
    {
        if (m_allAssets.Count == 0) DB.LogError("@@@@@loader_mgr =============== m_allAssets is null");
        else
            foreach (var n in m_allAssets)
            {
                m_errorCountDic.TryGetValue(n, out var c);
                // The disk decides what is missing, not the done queue. Files with tries left go
                // round again; those over the limit are given up and do not hold back completion.
                if (c <= ERROR_COUNT_MAX && SavePath(n) is { } p && !File.Exists(p)) m_notDownQueue.Enqueue(n);
            }
        if (m_notDownQueue.Count > 0) { Enabled = true; DownloadAsset(); return; }
        DB.Log("@@@@@loader_mgr =============== DownLoadFinish " + UtilArray.ToStringEx(m_allAssets));
        FinishRun();
    }

    void FinishRun()
    {
        // The callback is saved before the fields are cleared and called after the phase is Idle,
        // so it may start a new run itself. In that case the waiting runs stay queued until that
        // run ends; otherwise the oldest one starts here.
        var complete = m_luaFnComplete;
        m_allAssets = [];
        m_luaFnProgress = null; m_luaFnError = null; m_luaFnComplete = null;
        m_notDownQueue.Clear(); m_hasDownQueue.Clear();
        m_lastUpdateTime = 0;
        m_phase = Phase.Idle;
        Enabled = false;
        complete?.Invoke();
        if (m_phase == Phase.Idle && m_waiting.Count > 0)
        {
            var (assets, progress, error, done) = m_waiting.Dequeue();
            DownloadAssets(assets, progress, error, done);
        }
    }

    public void CallProgress()
    {
        if (m_luaFnProgress == null) return;
        // An unknown total reports 0. Once the queue is empty and a file is done, the ratio is set
        // to 1 even if the sizes do not add up.
        float progress = m_totalSize > 0 ? (float)m_hasSize / m_totalSize : 0f;
        if (m_totalSize > 0 && m_notDownQueue.Count == 0 && m_hasDownQueue.Count > 0) progress = 1f;
        long now = CSubPackageUtil.getMs();
        float speed = 0;
        if (m_lastUpdateTime != 0)
        {
            // The interval is at least one frame, so two reports in quick succession do not
            // inflate the speed: 500,000 bytes in 250 ms give 2,000,000 per second. The first
            // report of a run has no earlier time and gives 0.
            double ms = Math.Max(now - m_lastUpdateTime, Time.UnscaledDeltaTime * 1000.0);
            speed = ms > 0 ? (long)((m_hasSize - m_hasSizeLast) / (ms / 1000.0)) : 0;
        }
        m_hasSizeLast = m_hasSize;
        m_lastUpdateTime = now;
        m_luaFnProgress(progress, speed, m_hasSize, m_totalSize);
    }

    public void Error(int code) => m_luaFnError?.Invoke(code);

    public void Log(string log) => DB.LogError(log);

    protected override void OnDestroy()
    {
        m_request?.Release();
        // Cleared so that a callback arriving afterwards takes its null branch instead of reading
        // a released request.
        m_request = null;
    }
}
