// Single-file downloads: fetches a list of named files from the asset server into the local bundle
// folder, one at a time, with progress, retries and a completion callback. Each file's size is
// probed first (one file a frame); files the server does not have leave the run. A received body is
// checked against its announced length and written whole on the next frame; names that would leave
// the bundle folder are refused.
using System.Collections;
using System.Net.Http;
using CSubpackageRequest;
using Engine;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.Update;

public class CAssetLoaderManager : Behaviour
{
    public static CAssetLoaderManager? m_instance { get => ClientState.Current.Get<CAssetLoaderManager>(); set => ClientState.Current.Set(value); }
    public EVENT_ELEMENT_ASSETS_PROGRESS? m_luaFnProgress;
    public EVENT_ELEMENT_ASSETS_ERROR? m_luaFnError;
    public EVENT_VOID? m_luaFnComplete;
    public Queue<string> m_notDownQueue = new();
    public Queue<string> m_hasDownQueue = new();
    public Dictionary<string, int> m_errorCountDic = new(StringComparer.Ordinal);
    public int ERROR_COUNT_MAX = 3;
    public CSubPackageRequest? m_request;
    public int m_currFileLen;
    public int m_currFileNum;
    public float m_currFileRat;
    public bool m_isPause;
    public int m_pauseSize;
    public long m_totalSize;
    public long m_hasSize;
    public long m_hasSizeLast;
    public long m_lastUpdateTime;
    public Dictionary<string, Dictionary<int, byte[]>> m_buff = new(StringComparer.Ordinal);
    public List<string> m_allAssets = [];

    /// <summary>The size probe; replaceable for hosts without network. Returns the announced
    /// length, −1 when none is announced.</summary>
    public Func<string, long> Probe { get; set; } = ProbeHttp;

    string? m_baseUrl, m_folder;

    /// <summary>The asset server's address for file names (the configured one unless set).</summary>
    public string BaseUrl { get => m_baseUrl ?? GlobalPath.AssetsUrl; set => m_baseUrl = value; }

    /// <summary>The folder files are saved in (the configured bundle folder unless set).</summary>
    public string Folder { get => m_folder ?? GlobalPath.PATH_ASSETBUNDLE; set => m_folder = value; }

    static readonly HttpClient s_http = new(new HttpClientHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 4,
        MaxResponseHeadersLength = 4,
        UseDefaultCredentials = true,
    }) { Timeout = TimeSpan.FromSeconds(30) };

    public static long ProbeHttp(string url)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        using var response = s_http.Send(request, HttpCompletionOption.ResponseHeadersRead);
        response.EnsureSuccessStatusCode();
        return response.Content.Headers.ContentLength ?? -1;
    }

    public static CAssetLoaderManager getInstance()
    {
        if (m_instance != null && m_instance) return m_instance;
        var host = ClientServices.Current.ManagerHost.Host();
        m_instance = host.GetComponent<CAssetLoaderManager>() ?? host.AddComponent<CAssetLoaderManager>();
        m_instance.Enabled = false;
        return m_instance;
    }

    public static string EscapeCharacter(string url) =>
        url.Replace("%", "%25").Replace("+", "%2B").Replace("#", "%23").Replace(" ", "%20");

    static string Version(string key) => GameData.getInstance().GetLocalValue(key) ?? "";

    string ProbeUrl(string name) =>
        EscapeCharacter(BaseUrl + name + "?r=" + ServerConfig.m_market + Version(GameData.key_miniVersion));

    string FetchUrl(string name) =>
        EscapeCharacter(BaseUrl + name + "?r=" + ServerConfig.m_market + Version(GameData.key_bigVersion));

    /// <summary>The save path of a file, or null when the name would leave the bundle folder.</summary>
    string? SavePath(string name)
    {
        var root = Folder;
        return PathGuard.TryConfine(root, name, out var full) ? full : null;
    }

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
        m_luaFnProgress = fnProgress;
        m_luaFnError = fnError;
        m_luaFnComplete = fnComplete;
        Enabled = true;
        StartRoutine(Run([.. assets]));
    }

    IEnumerator Run(List<string> list)
    {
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
            try
            {
                long len = Probe(ProbeUrl(name));
                if (len == 0) remove.Add(name);
                total += len;
            }
            catch (Exception e)
            {
                DB.LogError("@@@@@loader_mgr =============== asset : " + name + " \n exception : " + e.Message);
                remove.Add(name);
            }
            yield return null;
        }
        foreach (var r in remove) list.Remove(r);
        m_hasSizeLast = 0; m_totalSize = total; m_hasSize = 0;
        m_allAssets = [.. list];
        m_notDownQueue = new Queue<string>(list);
        m_hasDownQueue.Clear();
        m_errorCountDic.Clear();
        foreach (var n in list) m_errorCountDic[n] = 0;
        Directory.CreateDirectory(Folder);
        DownloadAsset();
    }

    public void Pause(bool pause)
    {
        DB.Log("@@@@@loader_mgr =============== Pause: " + (pause ? "True" : "False"));
        m_isPause = pause;
        if (pause)
        {
            StopAllRoutines();
            if (m_request != null) { m_pauseSize = m_currFileNum; m_request.Pause(); }
        }
        else DownloadAsset();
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
        if (m_request != null) m_request.Dispose();
        else m_request = new CSubPackageRequest(url.Split('/')[2].Split(':')[0]);
        StartRoutine(m_request.RequestDownload(url, AsyncDownloadCallBack, new[] { name, SavePath(name) ?? "" }));
    }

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
            else if (m_request.isDone && m_request.bytes is { } bytes && m_request.fileLength <= bytes.Length)
            {
                m_currFileLen = m_request.fileLength;
                // The client's buffer is reused by the next request: keep a copy until it is written.
                var copy = bytes.AsSpan(0, m_currFileLen).ToArray();
                m_buff[path] = new Dictionary<int, byte[]> { [m_currFileLen] = copy };
            }
            else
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
        if (count > ERROR_COUNT_MAX) return;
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
            var held = m_buff;
            m_buff = new(StringComparer.Ordinal);
            foreach (var (path, byLen) in held)
                foreach (var (len, bytes) in byLen)
                    UpdateDownLoadProgress(len, bytes, path);
        }
        if (m_request != null && !m_request.isLoading && !m_isPause && m_allAssets.Count > 0 && Enabled && m_buff.Count == 0)
            DownloadAsset();
    }

    void UpdateDownLoadProgress(int length, byte[]? bytes, string path)
    {
        if (bytes == null) return;
        var name = Path.GetFileName(path);
        if (File.Exists(path))
        {
            m_hasSize += m_currFileLen;
            m_hasDownQueue.Enqueue(name);
            CallProgress();
            DownloadAsset();
            return;
        }
        if (!AtomicFile.TryWriteAllBytes(path, bytes.AsSpan(0, length).ToArray()))
        {
            DB.LogError("@@@@@loader_mgr =============== write failed " + path);
            return;
        }
        if (m_pauseSize <= 0) m_hasSize += length - m_currFileNum;
        else if (m_pauseSize < length) { m_hasSize += length - m_pauseSize; m_pauseSize = 0; }
        CallProgress();
        m_currFileNum = length;
        m_currFileRat = m_currFileLen == 0 ? 1f : (float)length / m_currFileLen;
        if (m_currFileRat >= 1)
        {
            m_hasDownQueue.Enqueue(name);
            if (path.EndsWith(GlobalPath.Extension_Zip, StringComparison.Ordinal))
            {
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
                if (c <= ERROR_COUNT_MAX && SavePath(n) is { } p && !File.Exists(p)) m_notDownQueue.Enqueue(n);
            }
        if (m_notDownQueue.Count > 0) { Enabled = true; DownloadAsset(); return; }
        DB.Log("@@@@@loader_mgr =============== DownLoadFinish " + UtilArray.ToStringEx(m_allAssets));
        var complete = m_luaFnComplete;
        m_allAssets = [];
        m_luaFnProgress = null; m_luaFnError = null; m_luaFnComplete = null;
        m_notDownQueue.Clear(); m_hasDownQueue.Clear();
        m_lastUpdateTime = 0;
        complete?.Invoke();
    }

    public void CallProgress()
    {
        if (m_luaFnProgress == null) return;
        float progress = m_totalSize > 0 ? (float)m_hasSize / m_totalSize : 0f;
        if (m_totalSize > 0 && m_notDownQueue.Count == 0 && m_hasDownQueue.Count > 0) progress = 1f;
        long now = CSubPackageUtil.getMs();
        float speed = 0;
        if (m_lastUpdateTime != 0)
        {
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
        m_request = null;
    }
}
