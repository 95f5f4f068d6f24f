// The asset load queue: requests for assets by name become loads of bundle files. Requests for
// assets already pooled are answered at once (inside the request call); interface requests go
// to the head of the waiting list; each frame the pass takes up to m_maxLoading records and
// starts at most m_maxLoading loads at a time; each loaded bundle gives its main asset to a pool
// and is unloaded. A request for a name whose load is running waits behind it and is then
// answered from the pool. Beside the queue: synchronous loads, built-in resources, plain files.
// The component is enabled only while records wait and loading is permitted. Every failed load
// is logged as an error in every build kind (the debug switch quiets only the other messages),
// and every queued request is answered, with null when its load failed.
using System.Collections;
using System.Text;
using Engine;
using Client.Core.Logging;
using Client.Core.Utilities;
using Client.Core.Services;

namespace CLoader;

public class CLoaderManager : Behaviour
{
    public List<LoaderInfo> m_listFreeLoaderInfo = [];
    public List<LoaderInfo> m_listBusyLoaderInfo = [];
    public bool m_isPermit = true;
    public int m_curLoading;
    public int m_maxLoading = 3;
    public List<string> m_loadingAssets = [];
    public bool isDebugMode = true;
    public int loadingNum;
    public string cryptoKeyIOS = "";

    static CLoaderManager? m_instance { get => ClientState.Current.Get<CLoaderManager>(); set => ClientState.Current.Set(value); }

    /// <summary>Makes the request of one load: (address, fetch raw bytes) → request.</summary>
    public Func<string, bool, BundleRequest> RequestFactory = (address, raw) => new FileBundleRequest(address, raw);

    public static CLoaderManager? GetInstance() => m_instance != null && m_instance ? m_instance : null;

    protected override void Awake()
    {
        if (m_instance != null && m_instance && m_instance != this)
            DB.LogError("CLoaderManager is exist, But you still want to add a copy");
        m_instance = this;
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_instance, this)) m_instance = null;
    }

    public void DebugLog(string msg, LogType logType)
    {
        if (!isDebugMode) return;
        switch (logType)
        {
            case LogType.Error: Debug.LogError(msg); break;
            case LogType.Warning: Debug.LogWarning(msg); break;
            case LogType.Log: Debug.Log(msg); break;
        }
    }

    public void PermitLoad(bool isEnable)
    {
        m_isPermit = isEnable;
        CheckEnable(isEnable);
    }

    public void CheckEnable(bool isEnable)
    {
        bool want = m_isPermit && isEnable;
        if (Enabled != want) Enabled = want;
    }

    // ---- asynchronous requests ----

    public void ABLoadAsyn(string assetName, EVENT_ELEMENT_LOAD? eCall, LoadType loadType, bool isClone, bool isCache, object? param)
    {
        var pools = CPoolManager.GetInstance();
        var instance = pools.GetGameObject(assetName);
        if (instance != null)
        {
            Answer(eCall, assetName, instance, param);
            return;
        }
        var asset = pools.FindObject(assetName);
        if (asset != null)
        {
            Answer(eCall, assetName, GetObject(asset, isClone), param);
            return;
        }
        var record = GetFreeLoaderInfo(eCall, isClone);
        record.name = assetName;
        record.loadType = loadType;
        record.param = param;
        record.isDontDestroy = isCache;
        record.poolType = CPoolManager.PoolType.None;
        record.path = ChoosePath(assetName, false) is { } p ? CLoaderPath.FormatPrefix(p) : "";
        AddLoaderToBusy(record, -1);
        if (m_isPermit) CheckEnable(true);
    }

    // A pool hit answers inside the caller's request; a failing callback is logged, not raised.
    void Answer(EVENT_ELEMENT_LOAD? eCall, string name, object? obj, object? param)
    {
        if (eCall == null) return;
        try { eCall(name, obj, param); }
        catch (Exception e) { DB.LogError("CLoaderManager: the callback of \"" + name + "\" failed: " + e); }
    }

    /// <summary><paramref name="obj"/> itself, or with <paramref name="isClone"/> a new instance
    /// of it that carries the same name. Only engine objects can be copied; other assets are
    /// handed over as they are.</summary>
    public object? GetObject(object? obj, bool isClone)
    {
        if (!isClone || obj is not EngineObject eo) return obj;
        var name = eo.Name;
        var copy = EngineObject.Instantiate(eo);
        copy.Name = name;
        return copy;
    }

    public LoaderInfo GetFreeLoaderInfo(EVENT_ELEMENT_LOAD? eCall, bool isClone)
    {
        LoaderInfo record;
        if (m_listFreeLoaderInfo.Count > 0)
        {
            record = m_listFreeLoaderInfo[0];
            m_listFreeLoaderInfo.RemoveAt(0);
        }
        else record = new LoaderInfo { loadType = LoadType.Com };
        record.eCall = eCall;
        record.isClone = isClone;
        return record;
    }

    public void RecycleLoaderInfo(LoaderInfo lInfo)
    {
        if (lInfo.name != null && m_loadingAssets.Contains(lInfo.name)) return;
        lInfo.Release();
        m_listFreeLoaderInfo.Add(lInfo);
    }

    public void AddLoaderToBusy(LoaderInfo lInfo, int index)
    {
        if (index >= 0 && m_listBusyLoaderInfo.Count >= index) m_listBusyLoaderInfo.Insert(index, lInfo);
        else if (lInfo.loadType == LoadType.UI) m_listBusyLoaderInfo.Insert(0, lInfo);
        else m_listBusyLoaderInfo.Add(lInfo);
    }

    // ---- the per-frame pass ----

    protected override void Update()
    {
        if (m_listBusyLoaderInfo.Count == 0)
        {
            CheckEnable(false);
            return;
        }
        if (m_maxLoading < 1) return;
        var pools = CPoolManager.GetInstance();
        for (int pass = 1; pass <= m_maxLoading; pass++)
        {
            if (m_listBusyLoaderInfo.Count == 0) break;
            var record = m_listBusyLoaderInfo[0];
            m_listBusyLoaderInfo.RemoveAt(0);
            var name = record.name ?? "";

            if (record.loadType != LoadType.Sce && pools.FindObject(name) is { } asset)
            {
                if (record.eCall == null) Debug.LogError("LoaderInfo Error : " + name + " LoaderInfo.eCall is null");
                else
                {
                    try { record.eCall(name, GetObject(asset, record.isClone), record.param); }
                    catch (Exception e) { Debug.LogError("LoaderInfo Error : " + name + " callback failed: " + e); }
                }
                RecycleLoaderInfo(record);
                continue;
            }
            if (m_curLoading == m_maxLoading)
            {
                AddLoaderToBusy(record, -1);
                continue;
            }
            if (m_loadingAssets.Contains(name))
            {
                loadingNum++;
                if (loadingNum >= 101)
                {
                    loadingNum = 0;
                    StartLoad(record);
                }
                else AddLoaderToBusy(record, pass + m_maxLoading - 2);
                continue;
            }
            StartLoad(record);
        }
    }

    void StartLoad(LoaderInfo record)
    {
        m_curLoading++;
        loadingNum = 0;
        m_loadingAssets.Add(record.name ?? "");
        StartRoutine(LoadAssetBundleAsyn(record));
    }

    // ---- the load routine ----

    public IEnumerator LoadAssetBundleAsyn(LoaderInfo loaderInfo)
    {
        var name = loaderInfo.name ?? "";
        var path = loaderInfo.path ?? "";
        // The caller hears of every load exactly once: with the asset, or with null when anything
        // failed (the failure is logged in every build kind, whatever the debug switch says).
        var reply = new Reply(loaderInfo.eCall, name, loaderInfo.param, path);
        BundleRequest? request = null;
        try
        {
            bool enciphered = IsEncipheredShipped(path);
            try { request = RequestFactory(path, enciphered); }
            catch (Exception e) { Debug.LogError("DalkoWebRequest Exception  path = " + path + "\n" + e); }
            if (request != null)
            {
                yield return request;
                try { Complete(loaderInfo, request, enciphered, reply); }
                catch (Exception e) { Debug.LogError("DalkoWebRequest Exception  path = " + path + "\n" + e); }
            }
        }
        finally
        {
            m_curLoading--;
            m_loadingAssets.Remove(name);
            RecycleLoaderInfo(loaderInfo);
            request?.Release();
            if (!reply.Sent)
            {
                Debug.LogError("CLoaderManager: the load of \"" + name + "\" from \"" + path + "\" failed; the caller gets nothing");
                reply.Send(null);
            }
        }
    }

    // One answer to one load's caller; a failing callback is logged, not raised.
    sealed class Reply(EVENT_ELEMENT_LOAD? eCall, string name, object? param, string path)
    {
        public bool Sent { get; private set; }

        public void Send(object? obj)
        {
            if (Sent) return;
            Sent = true;
            if (eCall == null) return;
            try { eCall(name, obj, param); }
            catch (Exception e) { Debug.LogError("DalkoWebRequest Exception  path = " + path + "\n" + e); }
        }
    }

    void Complete(LoaderInfo record, BundleRequest request, bool enciphered, Reply reply)
    {
        var name = record.name ?? "";
        if (request.Error != null)
        {
            Debug.LogError("DalkoWebRequest Error: " + name + " DalkoWebRequestAssetBundle is null. DalkoWebRequest.error: " + request.Error);
            reply.Send(null);
            return;
        }
        BundleFile? bundle;
        if (enciphered)
        {
            var plain = CLoadBlur.DeblurFile(request.Bytes, cryptoKeyIOS);
            bundle = plain == null ? null : BundleFile.LoadFromMemory(plain, name + CLoaderPath.EXTENSION_ASSET);
        }
        else bundle = request.Bundle;

        if (record.loadType == LoadType.Sce)
        {
            if (bundle == null) Debug.LogError("LoaderInfo Error : bundle is null for path " + record.path);
            reply.Send(bundle);
            return;
        }
        if (bundle == null)
        {
            Debug.LogError("LoaderInfo Error : bundle is null for path " + record.path);
            reply.Send(null);
            return;
        }
        var obj = PoolMainAsset(bundle, name, record.isDontDestroy, record.isClone);
        if (obj == null) Debug.LogError("LoaderInfo Error : no main asset \"" + name + "\" in " + record.path);
        reply.Send(obj);
    }

    // Stores the bundle's main asset under the name, unloads the bundle (keeping the asset) and
    // returns the object to hand over. A bundle without a main asset gives null.
    object? PoolMainAsset(BundleFile bundle, string name, bool isCache, bool isClone)
    {
        object? main;
        try { main = MainAsset(bundle, name); }
        finally { bundle.Unload(false); }
        if (main == null) return null;
        var pools = CPoolManager.GetInstance();
        if (isCache) pools.CacheDontDestroyObj(name, main);
        else pools.CacheTempObj(name, main);
        return GetObject(main, isClone);
    }

    /// <summary>The main asset of a bundle: its entry named after the asset, else its first entry.
    /// An object template comes as its template object, which clones copy.</summary>
    public static object? MainAsset(BundleFile bundle, string name)
    {
        if (bundle.Entries.Count == 0) return null;
        var entry = bundle.FindEntry(name) ?? bundle.Entries[0];
        return bundle.LoadAsset(entry.Name, entry.Type == AssetType.Template ? typeof(GameObject) : typeof(object));
    }

    bool IsEncipheredShipped(string address) =>
        Platform.Current == RuntimePlatform.IPhone && cryptoKeyIOS.Length > 0
        && CLoaderPath.ToFilePath(address).StartsWith(CLoaderPath.PATH_ASSETBUNDLE_STREAMINGASSETS_IOS, StringComparison.Ordinal);

    // ---- path choice ----

    /// <summary>The bundle file of an asset: the local folder first; on the phones and the Windows
    /// edition the shipped folder when the local file is missing (under its hidden name on iPhone
    /// when the shipped bundles are enciphered). Null when the name would leave the folder.</summary>
    public string? ChoosePath(string name, bool isSync)
    {
        var file = name + CLoaderPath.EXTENSION_ASSET;
        var first = Confine(CLoaderPath.GetABPathPersis(), file);
        if (first == null) return null;
        if (File.Exists(CLoaderPath.ToFilePath(first))) return first;
        switch (Platform.Current)
        {
            case RuntimePlatform.Android:
            case RuntimePlatform.Windows:
                return Confine(CLoaderPath.GetABPathStreaming(isSync), file);
            case RuntimePlatform.IPhone:
                if (cryptoKeyIOS.Length > 0) file = CLoadBlur.EnblurFileName(name, cryptoKeyIOS) + CLoaderPath.EXTENSION_ASSET;
                return Confine(CLoaderPath.GetABPathStreaming(isSync), file);
            default:
                return first;
        }
    }

    static string? Confine(string folder, string file) =>
        PathGuard.TryConfine(folder, file, out _) ? folder + file : null;

    // ---- synchronous loads ----

    public T? ABLoadSync<T>(string assetName, bool isClone, bool isCache) where T : class
    {
        var pools = CPoolManager.GetInstance();
        object? result = pools.GetGameObject(assetName);
        if (result == null && pools.FindObject(assetName) is { } asset) result = GetObject(asset, isClone);
        if (result == null) result = LoadBundleSync(assetName, isClone, isCache);
        return result as T;
    }

    object? LoadBundleSync(string assetName, bool isClone, bool isCache)
    {
        var path = ChoosePath(assetName, true) ?? "";
        try
        {
            var file = CLoaderPath.ToFilePath(path);
            BundleFile? bundle = null;
            if (file.Length > 0 && FileKind.CheckRegularFile(file, "CLoaderManager: the bundle"))
            {
                if (IsEncipheredShipped(path))
                {
                    var plain = CLoadBlur.DeblurFile(File.ReadAllBytes(file), cryptoKeyIOS);
                    if (plain != null) bundle = BundleFile.LoadFromMemory(plain, assetName + CLoaderPath.EXTENSION_ASSET);
                }
                else bundle = BundleFile.LoadFromFile(file);
            }
            if (bundle == null)
            {
                Debug.LogError("LoadSync(); AssetBundle at path: " + path + "is null");
                return null;
            }
            return PoolMainAsset(bundle, assetName, isCache, isClone);
        }
        catch (Exception e)
        {
            Debug.LogError("LoadSync(); AssetBundle at path: " + path + "is can not be load");
            Debug.LogError(e.ToString());
            return null;
        }
    }

    // ---- cleaning ----

    public void CleanLoaderList(IList<string>? ignorePrefix)
    {
        var kept = new List<LoaderInfo>();
        foreach (var r in m_listBusyLoaderInfo)
        {
            bool keep = false;
            if (ignorePrefix != null && r.name != null)
                foreach (var p in ignorePrefix)
                    if (r.name.StartsWith(p, StringComparison.Ordinal)) { keep = true; break; }
            if (keep) kept.Add(r);
            else RecycleLoaderInfo(r);
        }
        m_listBusyLoaderInfo.Clear();
        m_listBusyLoaderInfo = kept;
    }

    public void CleanGameObjectPool() => CPoolManager.GetInstance().CleanGameObjectPool();
    public void CleanTempObjectPool() => CPoolManager.GetInstance().CleanTempObjectPool();

    public void GCAll()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    // ---- built-in resources ----

    public object? ResourcesLoad(string pathName)
    {
        var o = Resources.Load(pathName, typeof(object));
        if (o == null) Debug.LogError("ResourcesLoad(); Asset at path: " + pathName + " is null");
        return o;
    }

    public Texture2D? ResourcesLoadTexture(string pathName) => ResourcesLoad(pathName) is Texture2D t ? t : Resources.Load<Texture2D>(pathName);

    public TextAsset? ResourcesLoadText(string pathName)
    {
        if (Resources.Load<TextAsset>(pathName) is { } t) return t;
        var bytes = Resources.LoadBytes(pathName);
        if (bytes == null)
        {
            Debug.LogError("ResourcesLoad(); Asset at path: " + pathName + " is null");
            return null;
        }
        return new TextAsset(Path.GetFileName(pathName), bytes);
    }

    public GameObject? ResourcesLoadGameObject(string pathName)
    {
        var go = Resources.Load<GameObject>(pathName);
        if (go == null)
        {
            Debug.LogError("ResourcesLoad(); Asset at path: " + pathName + " is null");
            return null;
        }
        return EngineObject.Instantiate(go);
    }

    public FontAsset? ResourcesLoadFont(string pathName) => Resources.Load<FontAsset>(pathName);

    // ---- plain files ----

    public byte[]? IOLoad(string pathName)
    {
        try { return FileKind.CheckRegularFile(pathName, "IOLoad(); the file") ? File.ReadAllBytes(pathName) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError("IOLoad(); " + pathName + ": " + e.Message);
            return null;
        }
    }

    public string? IOLoadText(string pathName, string encoding)
    {
        var bytes = IOLoad(pathName);
        if (bytes == null) return null;
        try { return Encoding.GetEncoding(encoding).GetString(bytes); }
        catch (ArgumentException) { return null; }
    }

    public Texture2D? IOLoadTexture2D(string pathName, int width, int height)
    {
        var bytes = IOLoad(pathName);
        if (bytes == null) return null;
        if (!Png.TryDecode(bytes, out int w, out int h, out var pixels, out _)) return null;
        // The texture is made at the asked size and takes the decoded image's size when filled.
        var tex = new Texture2D(Math.Max(1, width), Math.Max(1, height)) { Name = Path.GetFileNameWithoutExtension(pathName) };
        tex.Resize(w, h);
        tex.SetPixels32(pixels);
        return tex;
    }
}
