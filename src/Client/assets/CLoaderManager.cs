// The one door for loading assets: asynchronously by name through the load queue, synchronously
// by name, from the built-in resources, and text files. The kind of load follows from the name
// ("ui"/"tu" interface, "sce" scene, else common); a loaded scene object takes the caller's show
// flag; a failed load is requested again under the default that CDefaultAssetManager names for
// it (a chain of defaults that comes back to a name already tried ends with a null answer).
// Shader specs are "source|name": "dalko" for the engine's shader table, "asset" for a shader
// shipped in a bundle.
using Engine;
using Queue = CLoader.CLoaderManager;
using CLoader;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.Assets;

public class CLoaderManager
{
    public static CLoaderManager? m_instance { get => ClientState.Current.Get<CLoaderManager>(); set => ClientState.Current.Set(value); }

    public const string FallbackShader = "Mobile/Diffuse";
    public const string DefaultPostProfile = "post_default";

    /// <summary>The engine's shader table: a shader by name, or null.</summary>
    public Func<string, object?> FindShader { get; set; } = Shader.Find;

    Queue m_queue = null!;
    readonly List<LoadParam> m_freeParams = [];

    // The caller's arguments, carried through the queue as its parameter.
    sealed class LoadParam
    {
        public EVENT_ELEMENT_LOAD? eCall;
        public bool isClone;
        public bool isCache;
        public object? param;
        public bool isShow;
        public List<string>? tried;
    }

    public CLoaderManager() { }

    public static CLoaderManager GetInstance()
    {
        if (m_instance != null && m_instance.m_queue) return m_instance;
        var facade = new CLoaderManager();
        var host = ClientServices.Current.ManagerHost.Host();
        if (host == null)
        {
            DB.LogWarning("CLoaderManager: no main camera object; the load queue gets an object of its own");
            host = new GameObject("CLoaderHost");
            EngineObject.DontDestroyOnLoad(host);
        }
        facade.m_queue = host.GetComponent<Queue>() is { } existing && existing ? existing : host.AddComponent<Queue>();
        facade.m_queue.Enabled = false;
        facade.m_queue.PermitLoad(true);
        facade.m_queue.isDebugMode = Platform.IsEditor;
        if (GlobalPath.package_type == (int)GlobalPath.PACKAGE_TYPE.IOS_L)
            facade.m_queue.cryptoKeyIOS = GameData.GetIOSStreamingAssetKey();
        CLoader.CPoolManager.GetInstance();
        m_instance = facade;
        return facade;
    }

    /// <summary>The load queue behind the facade.</summary>
    public Queue Queue => m_queue;

    // ---- asynchronous loads ----

    public static CLoader.LoadType KindOf(string assetName)
    {
        if (assetName.StartsWith(GlobalPath.TAG_UI, StringComparison.Ordinal) || assetName.StartsWith(GlobalPath.TAG_TT_UI, StringComparison.Ordinal))
            return CLoader.LoadType.UI;
        if (assetName.StartsWith(GlobalPath.TAG_SCENE, StringComparison.Ordinal)) return CLoader.LoadType.Sce;
        return CLoader.LoadType.Com;
    }

    public void LoadAsyn(string assetName, EVENT_ELEMENT_LOAD? eCall, bool isClone = false, bool isCache = false, object? param = null, bool isShow = true) =>
        Request(assetName ?? "", eCall, isClone, isCache, param, isShow, null);

    void Request(string assetName, EVENT_ELEMENT_LOAD? eCall, bool isClone, bool isCache, object? param, bool isShow, List<string>? tried)
    {
        var p = TakeParam();
        p.eCall = eCall; p.isClone = isClone; p.isCache = isCache; p.param = param; p.isShow = isShow; p.tried = tried;
        m_queue.ABLoadAsyn(assetName, LoadAsynCallBack, KindOf(assetName), isClone, isCache, p);
    }

    public void LoadAsynCallBack(string assetName, object? obj, object? param)
    {
        if (param is not LoadParam p) return;
        var (eCall, isClone, isCache, callerParam, isShow, tried) = (p.eCall, p.isClone, p.isCache, p.param, p.isShow, p.tried);
        RecycleParam(p);
        if (obj != null)
        {
            if (obj is GameObject go && go) go.SetActive(isShow);
            eCall?.Invoke(assetName, obj, callerParam);
            return;
        }
        var substitute = Substitute(assetName);
        bool seen = tried != null && tried.Contains(substitute);
        if (substitute != assetName && !seen)
        {
            tried ??= [];
            tried.Add(assetName);
            Request(substitute, eCall, isClone, isCache, callerParam, isShow, tried);
            return;
        }
        if (seen) DB.LogWarning("CLoaderManager: the defaults of \"" + assetName + "\" lead back to \"" + substitute + "\"; the load fails");
        eCall?.Invoke(assetName, null, callerParam);
    }

    static string Substitute(string assetName)
    {
        var defaults = CDefaultAssetManager.getInstance();
        var s = defaults.ReplaceToDefault(assetName);
        return s == assetName ? defaults.ReplaceToDefaultElement(assetName) : s;
    }

    LoadParam TakeParam()
    {
        if (m_freeParams.Count == 0) return new LoadParam();
        var p = m_freeParams[^1];
        m_freeParams.RemoveAt(m_freeParams.Count - 1);
        return p;
    }

    void RecycleParam(LoadParam p)
    {
        p.eCall = null; p.param = null; p.tried = null;
        m_freeParams.Add(p);
    }

    // ---- synchronous loads ----

    public T? LoadSync<T>(string assetName, bool isClone = false, bool isCache = false, bool isShow = true) where T : class
    {
        assetName ??= "";
        var result = m_queue.ABLoadSync<T>(assetName, isClone, isCache);
        if (result != null)
        {
            if (result is GameObject go && go) go.SetActive(isShow);
            return result;
        }
        return m_queue.ABLoadSync<T>(Substitute(assetName), isClone, isCache);
    }

    /// <summary>An asset of any kind (the scripts' form of LoadSync).</summary>
    public object? LoadSync(string assetName, bool isClone = false, bool isCache = false, bool isShow = true) =>
        LoadSync<object>(assetName, isClone, isCache, isShow);

    // ---- built-in resources and text files ----

    public GameObject? LoadByResources(string pathName) => m_queue.ResourcesLoadGameObject(pathName);

    public Texture2D? LoadTextureByResources(string pathName) => m_queue.ResourcesLoadTexture(pathName);

    /// <summary>The bytes of a text file: the file itself (only inside the persistent, shipped or
    /// install folders), then the local script folder, then the built-in "luaScript/" store.</summary>
    public byte[]? LoadTxtBytes(string fn, string extension)
    {
        fn ??= "";
        extension ??= "";
        var direct = ConfinedFile(fn + extension);
        if (direct != null && m_queue.IOLoad(direct) is { } a) return a;
        if (fn.Length > 0 && PathGuard.TryConfine(GlobalPath.PATH_LUA, fn + extension, out var local) && m_queue.IOLoad(local) is { } b) return b;
        if (fn.Length > 0 && Resources.LoadBytes("luaScript/" + fn) is { } c) return c;
        DB.LogError("LoadTxtBytes(); File at path : " + fn + extension + "is can not be load");
        return null;
    }

    static string? ConfinedFile(string path)
    {
        if (path.Length == 0 || path.Contains('\0')) return null;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        foreach (var root in new[] { GlobalPath.PATH_PERSISIONTENTDATA, GlobalPath.PATH_STREAMINGASSETS, GlobalPath.PATH_DATA })
        {
            var r = Path.GetFullPath(root);
            if (!r.EndsWith(Path.DirectorySeparatorChar)) r += Path.DirectorySeparatorChar;
            if (full.StartsWith(r, StringComparison.Ordinal)) return full;
        }
        return null;
    }

    // ---- shaders and profiles ----

    public object? LoadShader(string shaderSave)
    {
        var f = (shaderSave ?? "").Split('|');
        if (f.Length >= 2)
        {
            if (f[0] == GlobalPath.TAG_SHADER_DALKO) return FindShader(f[1]);
            if (f[0] != GlobalPath.TAG_SHADER_ASSET) return null;
            // Only a shader: a text or any other asset of that name is not one.
            if (CLoader.CPoolManager.GetInstance().GetTempObj(f[1]) is Shader pooled) return pooled;
            if (LoadSync<Shader>(f[1], false, true, false) is { } shipped) return shipped;
        }
        return FindShader(FallbackShader);
    }

    public object? LoadPostProcessingProfile(string profileName)
    {
        if (CLoader.CPoolManager.GetInstance().GetTempObj(profileName) is PostProcessingProfile pooled) return pooled;
        return LoadSync<PostProcessingProfile>(profileName, false, true, false)
            ?? LoadSync<PostProcessingProfile>(DefaultPostProfile, false, true, false);
    }

    // ---- cleaning ----

    public void CleanQueue(string? ignoreTags)
    {
        var prefixes = string.IsNullOrEmpty(ignoreTags) ? [] : ignoreTags.Split('|', StringSplitOptions.RemoveEmptyEntries);
        m_queue.CleanLoaderList(prefixes);
    }

    public void CleanDontDestroyObj(string? key) => CLoader.CPoolManager.GetInstance().CleanDontDestroyObj(key);
    public void CleanTempObjectPool() => CLoader.CPoolManager.GetInstance().CleanTempObjectPool();
    public void CleanGoPool() => CLoader.CPoolManager.GetInstance().CleanGameObjectPool();
    public void GCAll() => m_queue.GCAll();
}
