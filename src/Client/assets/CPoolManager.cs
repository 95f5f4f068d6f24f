// The object pools of the asset loader: loaded assets by asset name (a table kept for the life of
// the process and a temporary one) and lists of spare instances by name. Spare instances hang
// under "CacheGoContainer", which survives scene loads; instances handed out again move under
// "UsingGoContainer", which belongs to the current scene. Every lookup applies the engine's
// liveness test, so an entry whose object was destroyed reads as absent.
using Engine;
using Client.Core.Logging;
using Client.Core.Services;

namespace CLoader;

public class CPoolManager
{
    public enum PoolType
    {
        None = 0,
        Temp = 1,
        DontDestory = 2,
    }

    public const string CacheContainerName = "CacheGoContainer";
    public const string UsingContainerName = "UsingGoContainer";
    static readonly System.Numerics.Vector3 s_parkedPosition = new(0, 0, 1000000);

    static CPoolManager? mInstance { get => ClientState.Current.Get<CPoolManager>(); set => ClientState.Current.Set(value); }

    GameObject mPoolGo = null!;
    Transform mPoolTrans = null!;
    Transform? mUsingGoTrans;
    Dictionary<string, object> mDontDestroyPool = null!;
    Dictionary<string, object> mTempObjPool = null!;
    Dictionary<string, List<GameObject>> mGameObjectPool = null!;

    public static CPoolManager GetInstance()
    {
        if (mInstance != null && mInstance.mPoolGo) return mInstance;
        var pools = mInstance ?? new CPoolManager
        {
            mDontDestroyPool = new Dictionary<string, object>(StringComparer.Ordinal),
            mTempObjPool = new Dictionary<string, object>(StringComparer.Ordinal),
            mGameObjectPool = new Dictionary<string, List<GameObject>>(StringComparer.Ordinal),
        };
        // The container is made once; it is only made again when something destroyed it.
        pools.mPoolGo = GameObject.Find(CacheContainerName) ?? new GameObject(CacheContainerName);
        pools.mPoolTrans = pools.mPoolGo.Transform;
        EngineObject.DontDestroyOnLoad(pools.mPoolGo);
        mInstance = pools;
        return pools;
    }

    /// <summary>Forgets the instance (tests start each case with fresh pools).</summary>
    public Dictionary<string, object> GetDontDestroyPool() => mDontDestroyPool;
    public Dictionary<string, object> GetTempObjPool() => mTempObjPool;

    public object? GetDontDestroyObj(string key) => Lookup(mDontDestroyPool, key);
    public object? GetTempObj(string key) => Lookup(mTempObjPool, key);

    public object? FindObject(string key) => FindObject(key, out _);

    public object? FindObject(string key, out PoolType typeTempPool)
    {
        var o = Lookup(mTempObjPool, key);
        if (o != null) { typeTempPool = PoolType.Temp; return o; }
        o = Lookup(mDontDestroyPool, key);
        typeTempPool = o != null ? PoolType.DontDestory : PoolType.None;
        return o;
    }

    public void CacheDontDestroyObj(string key, object obj) => Cache(mDontDestroyPool, key, obj, "Cache Dont Destroy Object Error : key is exist ");
    public void CacheTempObj(string key, object obj) => Cache(mTempObjPool, key, obj, "Cache Temp Object Error : key is exist ");

    static void Cache(Dictionary<string, object> table, string key, object obj, string error)
    {
        if (key == null || obj == null) return;
        if (table.TryGetValue(key, out var old) && !ReferenceEquals(old, obj))
        {
            DB.LogError(error + key + " = " + old.GetType().Name);
            if (old is EngineObject eo) EngineObject.DestroyImmediate(eo);
        }
        table[key] = obj;
    }

    /// <summary>Empty or missing key: every kept-alive scene object is destroyed and the table is
    /// emptied. A key: that entry only.</summary>
    public void CleanDontDestroyObj(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            foreach (var o in mDontDestroyPool.Values) DestroySceneObject(o);
            mDontDestroyPool.Clear();
            return;
        }
        if (mDontDestroyPool.Remove(key, out var obj)) DestroySceneObject(obj);
    }

    static void DestroySceneObject(object o)
    {
        switch (o)
        {
            case GameObject go: EngineObject.DestroyImmediate(go); break;
            case Component c when c: EngineObject.DestroyImmediate(c.GameObject); break;
        }
    }

    public void CleanTempObjectPool() => mTempObjPool.Clear();

    public void CleanGameObjectPool()
    {
        foreach (var list in mGameObjectPool.Values)
        {
            foreach (var go in list) EngineObject.DestroyImmediate(go);
            list.Clear();
        }
        mGameObjectPool.Clear();
    }

    /// <summary>Takes the oldest spare instance of <paramref name="key"/>, moved under the in-use
    /// container; null when there is none or the oldest one was destroyed (it is dropped).</summary>
    public GameObject? GetGameObject(string? key)
    {
        if (string.IsNullOrEmpty(key) || !mGameObjectPool.TryGetValue(key, out var list) || list == null) return null;
        if (list.Count == 0)
        {
            mGameObjectPool.Remove(key);
            return null;
        }
        var go = list[0];
        list.RemoveAt(0);
        if (!go) return null;
        AddUsingGoContainer(go);
        return go;
    }

    /// <summary>Returns an instance: deactivated, or kept active and parked out of sight.</summary>
    public void CacheGameObject(string key, GameObject go, bool isUnActice)
    {
        if (key == null || !go) return;
        if (isUnActice) go.SetActive(false);
        else go.Transform.LocalPosition = s_parkedPosition;
        AddCacheGoContainer(go);
        if (!mGameObjectPool.TryGetValue(key, out var list))
        {
            list = [];
            mGameObjectPool[key] = list;
        }
        list.Add(go);
    }

    public void AddCacheGoContainer(GameObject go)
    {
        if (!mPoolGo) GetInstance();
        go.Transform.SetParent(mPoolTrans, false);
        if (Platform.IsEditor) mPoolGo.Name = CacheContainerName + "(" + mPoolTrans.ChildCount + ")";
    }

    public void AddUsingGoContainer(GameObject go)
    {
        if (mUsingGoTrans == null || !mUsingGoTrans)
            mUsingGoTrans = new GameObject(UsingContainerName).Transform;
        go.Transform.SetParent(mUsingGoTrans, false);
        if (Platform.IsEditor) mUsingGoTrans.GameObject.Name = UsingContainerName + "(" + mUsingGoTrans.ChildCount + ")";
    }

    /// <summary>The transform of the in-use container, or null while none exists.</summary>
    public Transform? UsingContainer => mUsingGoTrans != null && mUsingGoTrans ? mUsingGoTrans : null;
    public Transform CacheContainer => mPoolTrans;

    static object? Lookup(Dictionary<string, object> table, string? key)
    {
        if (key == null || !table.TryGetValue(key, out var o)) return null;
        return IsAlive(o) ? o : null;
    }

    /// <summary>False for an engine object that has been destroyed; true for any other object.</summary>
    internal static bool IsAlive(object? o) => o switch
    {
        null => false,
        EngineObject eo => eo,
        _ => true,
    };
}

