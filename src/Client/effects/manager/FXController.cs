// The controller on the root of every effect instance. When it wakes it takes over the asset's
// FXControllerData, fixes up the asset's materials (shader by spec, render queue, textures by
// name) and collects the particle systems, animators and trails under the root. It plays, stops
// and replays the instance with the pose and layer of its play order, counts the lifetime of a
// non-looping instance (the per-frame work runs only while the controller is enabled), and hands
// the instance back to the effect manager when its life ends or a caller recycles it.
//
// A slot of the shown limit is given back exactly once: the manager records the taking on the
// controller, and every ending (life over, recycle, stop, disable, destroy) goes through
// ReleaseSlot, which gives back only a slot still held. The controller switching itself off inside
// play (a looping instance has no per-frame work) is not an ending.
using System.Numerics;
using Engine;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Scheduling;
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.Effects;

[ComponentType]
public class FXController : Behaviour
{
    public const string AvatarUILayer = "avatarUI";
    public const string AdditiveParticleShader = "Mobile/Particles/Additive";
    public const string AdditiveParticleAsset = "Mobile-Particle-Add_NoFog";
    /// <summary>Frames after a start before the trails show.</summary>
    public const int TrailShowDelayFrames = 10;
    /// <summary>Where an instance that stays active is parked while stopped.</summary>
    public static readonly Vector3 ParkedPosition = new(0f, 0f, 1000000f);

    public bool isSkill;
    public bool isCache;
    public bool remove_parent = true;
    public bool dontRecycle;
    public float duration = 2f;
    public bool IsLoop;
    public bool PlayOnActive = true;
    public CEffectMove? m_efxMove;
    public BaseEffect[]? childrenEfxSet;
    public bool isAsynTexture;
    public Material?[]? mListMaterial;
    public int[]? mListRenderQueue;
    public string[]? mListShader;
    public string[]? mListProperty;
    public string[]? mListTextureName;
    public ParticleSystem[]? m_particles;
    public Animator[]? m_Animators;
    public Transform? m_transform;
    public EfxOrder? m_efxOrder;
    public float m_preScaleFactor = 1f;
    public float m_flifeTime_buf;
    public bool isRecycle;
    public bool isDisable;
    public TrailRenderer[] trails = [];
    public readonly Dictionary<int, float> trailsTime = new();
    public float m_speed = 1f;

    // Slot bookkeeping (the manager that counted the slot and its clearing generation), the pool
    // mark, and the guard that keeps play's own switching-off from counting as an ending.
    CEfxManager? _slotOwner;
    int _slotGeneration;
    internal bool InPool;
    bool _inPlay, _woken;
    ScheduleCallback? _showTrails, _renderQueuePass;

    public bool IsPlay => Enabled;

    public Transform fxTransform
    {
        get
        {
            if (m_transform == null) initInfo();
            return m_transform!;
        }
    }

    /// <summary>The play order, created on demand from the root's local pose. A script may hand
    /// in an order of its own; it is used from then on.</summary>
    public EfxOrder? efxOrder
    {
        get => setEfxOrder();
        set
        {
            if (value == null) { DB.LogError("FXController.efxOrder: no order given for " + Name + "; the current one stays"); return; }
            m_efxOrder = value;
        }
    }

    public string layer
    {
        get => m_efxOrder?.layer ?? EfxOrder.DefaultLayer;
        set => setEfxOrder().layer = value;
    }

    public string key => m_efxOrder?.key ?? "";

    public float Speed
    {
        get => m_speed;
        set => ApplySpeed(value);
    }

    /// <summary>Whether this instance holds a slot of the shown limit.</summary>
    internal bool HoldsSlot => _slotOwner != null;

    internal void TakeSlot(CEfxManager manager, int generation)
    {
        _slotOwner = manager;
        _slotGeneration = generation;
    }

    /// <summary>Gives back the slot this instance holds, once; nothing when it holds none.</summary>
    internal void ReleaseSlot()
    {
        var owner = _slotOwner;
        if (owner == null) return;
        _slotOwner = null;
        owner.GiveBackSlot(_slotGeneration);
    }

    public EfxOrder setEfxOrder()
    {
        if (m_efxOrder != null) return m_efxOrder;
        var t = fxTransform;
        m_efxOrder = new EfxOrder { pos = t.LocalPosition, Euler = t.LocalEulerAngles, scale = t.LocalScale };
        return m_efxOrder;
    }

    // ---- waking ----

    protected override void Awake() => Wake();

    /// <summary>Takes over the asset's data, collects and fixes up, once. The manager wakes an
    /// instance that is still hidden before it applies an order, so that the wake-time copy of
    /// the data does not overwrite the order's values when the start activates the object.</summary>
    internal void Wake()
    {
        if (_woken) return;
        _woken = true;
        initData();
        initInfo();
        LoadAssetAndSet();
    }

    void initData()
    {
        var data = GameObject.GetComponent<FXControllerData>();
        if (data == null)
        {
            DB.LogError("can not find FXControllerData : " + GameObject.Name);
            return;
        }
        isCache = data.isCache;
        remove_parent = data.remove_parent;
        dontRecycle = data.dontRecycle;
        duration = data.duration;
        IsLoop = data.IsLoop;
        PlayOnActive = data.PlayOnActive;
        mListMaterial = data.mListMaterial;
        mListRenderQueue = data.mListRenderQueue;
        mListShader = data.mListShader;
        mListProperty = data.mListProperty;
        mListTextureName = data.mListTextureName;
        if (data.listEffect is { Length: > 0 })
        {
            var move = GameObject.GetComponent<CEffectMove>() ?? GameObject.AddComponent<CEffectMove>();
            move.efxTransform = data.Transform;
            move.listEffect = data.listEffect;
        }
        Destroy(data);
    }

    void initInfo()
    {
        if (this == null) return;
        m_transform = Transform;
        m_particles ??= m_transform.GetComponentsInChildren<ParticleSystem>(true);
        if (!remove_parent) m_Animators ??= m_transform.GetComponentsInChildren<Animator>(true);
        m_efxMove = GameObject.GetComponent<CEffectMove>();
    }

    // ---- material fix-up ----

    void LoadAssetAndSet()
    {
        if (mListMaterial == null || mListMaterial.Length == 0) return;
        for (int i = 0; i < mListMaterial.Length; i++)
        {
            var material = mListMaterial[i];
            if (material == null) continue;
            string spec = At(mListShader, i) ?? "";
            material.Shader = FindShader(spec);
            if (mListRenderQueue != null && i < mListRenderQueue.Length && mListRenderQueue[i] > 0)
                material.RenderQueue = mListRenderQueue[i];
            SetTextures(material, At(mListTextureName, i), At(mListProperty, i));
        }
        mListMaterial = null;
        mListProperty = null;
        mListTextureName = null;
        mListShader = null;

        trailsTime.Clear();
        trails = fxTransform.GetComponentsInChildren<TrailRenderer>(true);
        for (int k = 0; k < trails.Length; k++) trailsTime[k] = trails[k].Time;
        if (trails.Length > 0) ShowTrail(false);
    }

    static string? At(string[]? list, int i) => list != null && i < list.Length ? list[i] : null;

    /// <summary>The shader of a spec "source|name": the engine's table for the engine keyword; for
    /// "asset" the temporary pool, the loader, the table entry of that name (our shader assets are
    /// table entries) and last the default shader. Any other keyword is an error in the content:
    /// it is logged and the material keeps drawing with the default shader.</summary>
    Shader FindShader(string spec)
    {
        int bar = spec.IndexOf('|');
        string source = bar < 0 ? spec : spec[..bar];
        string name = bar < 0 ? "" : spec[(bar + 1)..];
        if (name == AdditiveParticleShader)
        {
            source = GlobalPath.TAG_SHADER_ASSET;
            name = AdditiveParticleAsset;
        }
        if (source == GlobalPath.TAG_SHADER_DALKO) return Shader.Resolve(name);
        if (source == GlobalPath.TAG_SHADER_ASSET)
        {
            if (ClientServices.Current.EffectAssets.GetTempObj(name) is Shader pooled) return pooled;
            if (Shader.Find(name) is { } entry) return entry;
            if (ClientServices.Current.Assets.LoadSync<Shader>(name, false, true, false) is { } loaded) return loaded;
            return Shader.Default;
        }
        DB.LogError("FXController: shader spec \"" + spec + "\" of " + Name + " has an unknown source; drawing with " + Shader.DefaultName);
        return Shader.Default;
    }

    void SetTextures(Material material, string? names, string? properties)
    {
        if (string.IsNullOrEmpty(names)) return;
        var textureNames = names.Split('|');
        var propertyNames = (properties ?? "").Split('|');
        var assets = ClientServices.Current.Assets;
        for (int j = 0; j < textureNames.Length; j++)
        {
            string textureName = textureNames[j];
            if (textureName.Length == 0) continue;
            if (j >= propertyNames.Length || propertyNames[j].Length == 0)
            {
                DB.LogError("FXController: texture " + textureName + " of " + Name + " has no property name; skipped");
                continue;
            }
            string property = propertyNames[j];
            var texture = ClientServices.Current.EffectAssets.GetTempObj(textureName) as Texture;
            if (texture == null)
            {
                if (isAsynTexture)
                {
                    material.SetTexture(property, DefaultTexture());
                    assets.LoadAsyn(textureName, OnTextureLoaded, false, isCache, new TextureSlot(material, property), true);
                    continue;
                }
                texture = assets.LoadSync<Texture>(textureName, false, isCache, false) ?? DefaultTexture();
            }
            material.SetTexture(property, texture);
        }
    }

    Texture? DefaultTexture()
    {
        string name = ClientServices.Current.EffectAssets.DefaultTextureName;
        return name.Length == 0 ? null : ClientServices.Current.Assets.LoadSync<Texture>(name, false, isCache, false);
    }

    void OnTextureLoaded(string assetName, object? obj, object? param)
    {
        if (param is not TextureSlot slot) return;
        var texture = obj as Texture ?? DefaultTexture();
        if (slot.Material != null) slot.Material.SetTexture(slot.Property, texture);
    }

    sealed record TextureSlot(Material Material, string Property);

    // ---- starting and stopping ----

    public void play()
    {
        if (!remove_parent)
        {
            RePlayParticle();
            // An instance loaded hidden has never been shown: its first start shows it.
            if (!GameObject.ActiveSelf) GameObject.SetActive(true);
            return;
        }
        StartPose();
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        ScheduleTrails();
    }

    public void playByFn(EVENT_ELEMENT? pCallback)
    {
        setEfxOrder().callback = pCallback;
        play();
    }

    public void RePlayParticle()
    {
        StartPose();
        var particles = m_particles ??= fxTransform.GetComponentsInChildren<ParticleSystem>(true);
        foreach (var ps in particles)
        {
            if (ps == null) continue;
            ps.Stop();
            ps.Play();
        }
        if (m_Animators != null)
            foreach (var animator in m_Animators)
            {
                if (animator == null) continue;
                if (animator.GameObject.ActiveSelf)
                    animator.Play(animator.GetCurrentAnimatorStateInfo(0).ShortNameHash, -1, 0f);
                else
                    animator.GameObject.SetActive(true);
            }
        ScheduleTrails();
    }

    // Steps shared by both starts: not returned, the order's pose, the lifetime from zero, the
    // per-frame work on unless looping, the order's layer.
    void StartPose()
    {
        isRecycle = false;
        var order = setEfxOrder();
        var t = fxTransform;
        Transform.LocalPosition = order.pos;
        Transform.LocalEulerAngles = order.Euler;
        t.LocalScale = order.scale;
        m_flifeTime_buf = 0f;
        _inPlay = true;
        try { Enabled = !IsLoop; }
        finally { _inPlay = false; }
        string layerName = order.layer ?? EfxOrder.DefaultLayer;
        if (GameObject.Layer != LayerMask.NameToLayer(layerName)) Util.ChangeLayer(GameObject, layerName);
    }

    void ScheduleTrails()
    {
        if (trails.Length == 0) return;
        TimeManager.RunAfterFrame(TrailShowDelayFrames, _showTrails ??= ToShowTrail, null);
    }

    void ToShowTrail(object? args) => ShowTrail(true);

    public void stop()
    {
        if (trails.Length > 0) ShowTrail(false);
        if (remove_parent) GameObject.SetActive(false);
        else Transform.LocalPosition = ParkedPosition;
        Enabled = false;
    }

    public void rePlay()
    {
        isRecycle = false;
        stop();
        play();
    }

    // ---- enable hook and lifetime ----

    protected override void OnEnable()
    {
        if (!PlayOnActive) return;
        isDisable = false;
        setEfxOrder();
        play();
    }

    protected override void Update()
    {
        m_flifeTime_buf += Time.DeltaTime;
        if (!(duration < m_flifeTime_buf)) return;
        var order = m_efxOrder;
        if (order?.callback != null)
        {
            try { order.callback(order.param); }
            catch (Exception e) { DB.LogError("FXController: the end callback of " + Name + " failed: " + e.Message); }
        }
        Recycle(true);
    }

    // ---- returning, disabling, destroying ----

    public void Recycle(bool isStop)
    {
        if (dontRecycle)
        {
            if (isStop) stop();
            ReleaseSlot();
            return;
        }
        if (isRecycle) return;
        isRecycle = true;
        setEfxOrder().reset();
        ReleaseSlot();
        if (isStop) ClientServices.Current.EffectAssets.AddCacheGoContainer(GameObject);
        var manager = CEfxManager.getInstance();
        if (manager != null) manager.Recycle(this, isStop);
        else if (isStop) stop();
    }

    protected override void OnDisable()
    {
        if (_inPlay) return;
        if (!isRecycle)
        {
            isDisable = true;
            ReleaseSlot();
        }
        Enabled = false;
        if (GameObject != null && remove_parent) GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        ReleaseSlot();
        CEfxManager.g_instance?.DeletePool(this);
    }

    // ---- trails, render queues, speed, particle scale ----

    public void ShowTrail(bool pBool)
    {
        if (this == null || GameObject == null) return;
        for (int k = 0; k < trails.Length; k++)
            if (trails[k] != null) trails[k].Time = pBool ? trailsTime.GetValueOrDefault(k) : 0f;
    }

    public void resetEffect()
    {
        if (trails.Length > 0) ShowTrail(false);
    }

    public void playEffect() { }

    public void SetRenderQAfterUI(int renderQueue) =>
        TimeManager.RunAfterFrame(1, _renderQueuePass ??= SetRenderQAfterUISchedule, renderQueue);

    void SetRenderQAfterUISchedule(object? args)
    {
        if (this == null || GameObject == null || args is not int queue) return;
        foreach (var renderer in GetComponentsInChildren<Renderer>(true))
        {
            if (renderer is ParticleSystemRenderer)
            {
                if (renderer.Material is { } own) own.RenderQueue = queue;
                continue;
            }
            // A skinned mesh with a scrolling texture draws just after the rest.
            int q = renderer is SkinnedMeshRenderer && renderer.GameObject.GetComponent<Efx_RenderUVOffset>() != null ? queue + 1 : queue;
            foreach (var material in renderer.Materials)
                if (material != null) material.RenderQueue = q;
        }
    }

    void ApplySpeed(float v)
    {
        if (v == m_speed) return;
        if (m_particles != null)
            foreach (var ps in m_particles) if (ps != null) ps.SimulationSpeed = v;
        var root = m_transform;
        if (root != null)
        {
            foreach (var animator in root.GetComponentsInChildren<Animator>(true)) animator.Speed = v;
            foreach (var animation in root.GetComponentsInChildren<Animation>(true))
                foreach (AnimationState state in animation) state.Speed = v;
        }
        m_speed = v;
    }

    public void scaleParticlesEffect(float pScale)
    {
        var particles = m_particles ??= fxTransform.GetComponentsInChildren<ParticleSystem>(true);
        if ((m_efxOrder?.layer ?? EfxOrder.DefaultLayer) == AvatarUILayer)
            foreach (var ps in particles) if (ps != null) ps.ScalingMode = ParticleSystemScalingMode.Hierarchy;
        m_preScaleFactor = pScale;
    }

    public void PlayAnim(GameObject? go, string name, bool isCrossFade)
    {
        if (go == null || go.GetComponent<Animation>() is not { } animation) return;
        if (isCrossFade) animation.CrossFade(name);
        else animation.Play(name);
    }

    public void RevertOrderInLayer()
    {
        if (m_transform == null) return;
        foreach (var renderer in m_transform.GetComponentsInChildren<ParticleSystemRenderer>(true)) renderer.SortingOrder = 0;
    }
}
