// The effect manager: owns the pooled effect instances of the game world. It hands out an
// instance for an effect name (from the name's first-in-first-out pool, or by loading the asset),
// starts it with its play order at once or after its delay, holds the number of non-forced
// effects shown to MAX_SHOW_COUNT, and takes instances back at the tail of their pool when they
// end. It lives on the main camera's object and keeps references only; the objects belong to the
// scene (under the caller's parent, the in-use container or the cache container).
//
// The shown count: createAndPlay takes a slot and records it on the instance; the instance gives
// it back once, whichever way it ends (FXController.ReleaseSlot). Clearing the buffers starts a
// new generation, so slots taken before it are not given back a second time.
using System.Numerics;
using Engine;
using Client.Core.Cameras;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Scripting;

namespace Client.Effects;

[ComponentType]
public class CEfxManager : Behaviour
{
    public static CEfxManager? g_instance
    {
        get => ClientState.Current.Get<CEfxManager>();
        set => ClientState.Current.Set(value);
    }

    public bool efxOff;
    public int MAX_SHOW_COUNT = 10;
    public int curShowCount;
    public readonly List<FXController> lstOrder = [];
    public readonly List<FXController> useList = [];
    public readonly Dictionary<string, List<FXController>> unUseList = new(StringComparer.Ordinal);
    public readonly Dictionary<string, FXController> fastUseDic = new(StringComparer.Ordinal);
    public EfxOrder? tmpLstOrder;
    public int tmpLstOrderCount;
    /// <summary>The script function of the asynchronous preload started last.</summary>
    public ScriptFunction? m_asyncLoadCb;

    int _slotGeneration;
    EVENT_ELEMENT_LOAD? _asynFinish, _preloadFinish;

    static IEffectAssets EffectAssets => ClientServices.Current.EffectAssets;
    static IAssetLoader Loader => ClientServices.Current.Assets;

    /// <summary>The single instance; added to the main camera's object on first use once it exists.</summary>
    public static CEfxManager? getInstance()
    {
        var current = g_instance;
        if (current != null) return current;
        var camera = CCamera.m_inst?.mainCamera;
        if (camera == null) return null;
        g_instance = camera.GameObject.AddComponent<CEfxManager>();
        return g_instance;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    // ---- the shown limit ----

    bool LimitReached(bool force) => !force && curShowCount >= MAX_SHOW_COUNT;

    internal void GiveBackSlot(int generation)
    {
        if (generation != _slotGeneration) return;
        if (curShowCount > 0) curShowCount--;
    }

    // ---- handing out ----

    FXController? TakeFromPool(string name)
    {
        if (!unUseList.TryGetValue(name, out var pool)) return null;
        for (int n = pool.Count; n > 0 && pool.Count > 0; n--)
        {
            var head = pool[0];
            pool.RemoveAt(0);
            if (head == null) continue;
            head.InPool = false;
            return head;
        }
        return null;
    }

    void HandOut(FXController fx, Transform? parent)
    {
        if (parent == null) EffectAssets.AddUsingGoContainer(fx.GameObject);
        else fx.Transform.SetParent(parent, false);
        useList.Add(fx);
    }

    static FXController ControllerOf(GameObject go) => go.GetComponent<FXController>() ?? go.AddComponent<FXController>();

    public FXController? getEffect(string pStrName, Transform? pParent, bool pForce)
    {
        if (LimitReached(pForce)) return null;
        string name = EffectAssets.CheckAsset(pStrName);
        var fx = TakeFromPool(name);
        if (fx == null)
        {
            var go = Loader.LoadSync<GameObject>(name, true, false, false);
            if (go == null)
            {
                string fallback = EffectAssets.ReplaceToDefault(name);
                go = Loader.LoadSync<GameObject>(fallback, true, false, false);
                if (go == null)
                {
                    DB.LogError("efx no find:" + fallback);
                    return null;
                }
            }
            fx = ControllerOf(go);
        }
        HandOut(fx, pParent);
        return fx;
    }

    sealed record AsynRequest(Transform? Parent, EVENT_EFX_ELEMENT? Callback, object? P1, object? P2, int P3);

    public void getEffectAsyn(string pStrName, Transform? pParent, bool pForce, EVENT_EFX_ELEMENT? pCallback, object? pParam1, object? pParam2, int pParam3)
    {
        if (LimitReached(pForce)) return;
        string name = EffectAssets.CheckAsset(pStrName);
        var fx = TakeFromPool(name);
        if (fx != null)
        {
            HandOut(fx, pParent);
            pCallback?.Invoke(fx, pParam1, pParam2, pParam3);
            return;
        }
        Loader.LoadAsyn(name, _asynFinish ??= getAsynFinish, true, false, new AsynRequest(pParent, pCallback, pParam1, pParam2, pParam3), true);
    }

    void getAsynFinish(string assetName, object? obj, object? param)
    {
        if (param is not AsynRequest request) return;
        var go = obj as GameObject;
        if (go == null)
        {
            string fallback = EffectAssets.ReplaceToDefault(assetName);
            go = Loader.LoadSync<GameObject>(fallback, true, false, false);
            if (go == null)
            {
                // The caller hears of the failure: it gets no instance rather than no answer.
                DB.LogError("efx no find:" + fallback);
                request.Callback?.Invoke(null, request.P1, request.P2, request.P3);
                return;
            }
        }
        var fx = ControllerOf(go);
        HandOut(fx, request.Parent);
        fx.isAsynTexture = true;
        request.Callback?.Invoke(fx, request.P1, request.P2, request.P3);
    }

    // ---- starting ----

    public void createAndPlay(FXController? fXController)
    {
        if (fXController is null) { DB.LogError("CEfxManager.createAndPlay: no effect given"); return; }
        var order = fXController.setEfxOrder();
        if (!order.isForce)
        {
            if (curShowCount >= MAX_SHOW_COUNT)
            {
                Recycle(fXController, true);
                return;
            }
            // An instance started again without being returned keeps the slot it holds.
            if (!fXController.HoldsSlot)
            {
                curShowCount++;
                fXController.TakeSlot(this, _slotGeneration);
            }
            order.isSkill = true;
        }
        if (order.scale == Vector3.Zero || Vector3.DistanceSquared(order.scale, Vector3.Zero) < 1e-10f) order.scale = Vector3.One;
        if (order.particlesScale == 0f) order.particlesScale = 1f;
        if (order.delay != 0f)
        {
            lstOrder.Add(fXController);
            return;
        }
        if (fXController == null)
        {
            // Destroyed while handed out: it never starts, and its slot is free again.
            fXController!.ReleaseSlot();
            return;
        }
        StartNow(fXController, order);
        StartFlight(fXController, order);
    }

    static void StartNow(FXController fx, EfxOrder order)
    {
        fx.Wake();
        Util.ChangeLayer(fx.GameObject, order.layer ?? EfxOrder.DefaultLayer);
        fx.isSkill = order.isSkill;
        fx.scaleParticlesEffect(order.particlesScale);
        if (order.duration > 0f) fx.duration = order.duration;
        fx.play();
    }

    // A flight needs an end point: a record without one starts no flight (it would fly to the origin).
    static void StartFlight(FXController fx, EfxOrder order)
    {
        var move = fx.m_efxMove;
        var data = order.moveParam;
        if (move == null || data == null) return;
        move.moveData = data;
        if (data.endPos == Vector3.Zero) return;
        if (data.path == EffectMoveData.PathLine) move.PlayLine();
        else if (data.path == EffectMoveData.PathCurve) move.PlayCurve();
    }

    // ---- the delay queue ----

    protected override void Update()
    {
        tmpLstOrderCount = lstOrder.Count;
        if (tmpLstOrderCount == 0) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < tmpLstOrderCount;)
        {
            var fx = lstOrder[i];
            if (fx == null)
            {
                // Its object is gone: it never starts, and the slot it waited with is free again.
                fx?.ReleaseSlot();
                lstOrder.RemoveAt(i);
                tmpLstOrderCount--;
                continue;
            }
            var order = tmpLstOrder = fx.setEfxOrder();
            order.buf_delay += dt;
            if (order.delay <= order.buf_delay)
            {
                StartNow(fx, order);
                StartFlight(fx, order);
                order.callback = null;
                order.name = null;
                lstOrder.RemoveAt(i);
                tmpLstOrderCount--;
                continue;
            }
            i++;
        }
        tmpLstOrder = null;
    }

    // ---- returning ----

    public void Recycle(FXController? pEffect, bool isStop)
    {
        if (pEffect == null) { DB.LogError("CEfxManager.Recycle: no effect given"); return; }
        if (pEffect.InPool)
        {
            DB.LogError("CEfxManager.Recycle: " + pEffect.GameObject.Name + " is already in its pool");
            return;
        }
        string name = pEffect.GameObject.Name;
        if (!unUseList.TryGetValue(name, out var pool)) unUseList[name] = pool = [];
        useList.Remove(pEffect);
        // A waiting instance that is returned no longer starts by itself from the pool.
        if (lstOrder.Remove(pEffect)) pEffect.ReleaseSlot();
        pool.Add(pEffect);
        pEffect.InPool = true;
        if (isStop)
        {
            EffectAssets.AddCacheGoContainer(pEffect.GameObject);
            pEffect.stop();
        }
    }

    public void DeletePool(FXController? pEffect)
    {
        if (pEffect != null) useList.Remove(pEffect);
        else useList.RemoveAll(fx => fx == null);
    }

    // ---- preloads ----

    public void preLoadEfx(string pStrName, int count, bool isCache)
    {
        string name = EffectAssets.CheckAsset(pStrName);
        if (name == EffectAssets.DefaultEffectName) return;
        var go = Loader.LoadSync<GameObject>(name, true, isCache, false);
        if (go == null)
        {
            DB.LogError("efx no find:" + name);
            return;
        }
        FinishSetEfx(go, count, isCache);
    }

    void FinishSetEfx(GameObject go, int count, bool isCache)
    {
        go.GetComponent<Efx_SoundPlayer>()?.stop();
        var data = go.GetComponent<FXControllerData>();
        if (data != null) data.isCache = isCache;
        var fx = ControllerOf(go);
        for (int index = 0; ; index++)
        {
            Recycle(fx, true);
            if (index >= count - 1) return;
            var copy = Instantiate(go);
            copy.Name = go.Name;
            fx = ControllerOf(copy);
        }
    }

    sealed record PreloadRequest(int Count, bool IsCache, ScriptFunction? Callback)
    {
        public Action<int>? Done { get; init; }
    }

    public void preLoadEfxASync(string pStrName, int count, ScriptFunction? luacb, bool isCache)
    {
        m_asyncLoadCb = luacb;
        string name = EffectAssets.CheckAsset(pStrName);
        if (name == EffectAssets.DefaultEffectName)
        {
            luacb?.Call(count);
            return;
        }
        PreloadAsync(name, new PreloadRequest(count, isCache, luacb));
    }

    /// <summary>The preload for the game world: <paramref name="done"/> gets the count when the
    /// instances are pooled, 0 when the effect could not be loaded.</summary>
    internal void PreloadAsync(string pStrName, int count, Action<int> done, bool isCache)
    {
        string name = EffectAssets.CheckAsset(pStrName);
        if (name == EffectAssets.DefaultEffectName) { done(count); return; }
        PreloadAsync(name, new PreloadRequest(count, isCache, null) { Done = done });
    }

    void PreloadAsync(string name, PreloadRequest request) =>
        Loader.LoadAsyn(name, _preloadFinish ??= LoadAsynFinish, true, false, request, true);

    // Each preload answers its own caller, also when preloads overlap; a load that gives nothing
    // answers with 0 pooled instances.
    void LoadAsynFinish(string assetName, object? obj, object? param)
    {
        if (param is not PreloadRequest request) return;
        int pooled = request.Count;
        if (obj is GameObject go) FinishSetEfx(go, request.Count, request.IsCache);
        else
        {
            DB.LogError("efx no find:" + assetName);
            pooled = 0;
        }
        request.Callback?.Call(pooled);
        request.Done?.Invoke(pooled);
    }

    // ---- destroying and clearing ----

    public void DestroyEffect(List<FXController> pList, int pIndex)
    {
        for (int i = Math.Max(pIndex, 0); i < pList.Count;)
        {
            var fx = pList[i];
            if (fx != null && fx.dontRecycle) { i++; continue; }
            pList.RemoveAt(i);
            if (fx == null) continue;
            fx.InPool = false;
            var target = fx.m_transform != null ? fx.m_transform.GameObject : fx.GameObject;
            Destroy(target);
        }
    }

    public void freeEfxBuffer()
    {
        foreach (var pool in unUseList.Values) DestroyEffect(pool, 0);
        curShowCount = 0;
        _slotGeneration++;
    }

    public void clearAllEfxBuff()
    {
        for (int i = 0; i < useList.Count;)
        {
            var fx = useList[i];
            if (fx == null) { i++; continue; }
            Recycle(fx, true);
            if (i < useList.Count && ReferenceEquals(useList[i], fx)) i++;
        }
        useList.Clear();
        freeEfxBuffer();
        foreach (var pool in unUseList.Values) foreach (var fx in pool) if (fx != null) fx.InPool = false;
        unUseList.Clear();
    }

    // ---- keyed lookups ----

    public void AddToFastDic(string? pKey, FXController? fXController)
    {
        if (pKey == null || fXController == null) { DB.LogError("CEfxManager.AddToFastDic: no key or no effect"); return; }
        fastUseDic.TryAdd(pKey, fXController);
    }

    public void RemoveFromFastDic(string? pKey)
    {
        if (pKey != null) fastUseDic.Remove(pKey);
    }

    public GameObject? getGoEfxByFastDic(string? pKey) =>
        pKey != null && fastUseDic.TryGetValue(pKey, out var fx) && fx != null ? fx.GameObject : null;

    public FXController? getEfxByKey(string? pKey)
    {
        if (string.IsNullOrEmpty(pKey)) return null;
        foreach (var fx in useList)
            if (fx != null && fx.key == pKey) return fx;
        return null;
    }

    public GameObject? getGoEfxByKey(string? pKey) => getEfxByKey(pKey)?.GameObject;

    public FXController? getEfxByNameAndPos(string? pName, float pX, float pZ)
    {
        foreach (var fx in useList)
        {
            if (fx == null || fx.GameObject.Name != pName) continue;
            var p = fx.Transform.Position;
            if (p.X == pX && p.Z == pZ) return fx;
        }
        return null;
    }

    public string nrintLog(string? p)
    {
        foreach (var pair in unUseList)
            foreach (var fx in pair.Value)
                DB.LogError("unUseList[pStrName]===================== " + (fx != null ? fx.GameObject.Name : "null"));
        foreach (var fx in useList)
            DB.LogError("使用中的特效===================== " + (fx != null ? fx.GameObject.Name : "null") + "=====" + useList.Count);
        return "";
    }
}
