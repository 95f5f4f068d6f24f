// One effect shown inside the interface. The component loads the effect by name (or takes an
// object), installs it as its child on an interface layer, scales it to interface units
// (exfScale × 360), keeps its render queue in step with a widget's draw call so it draws among
// the interface's draw calls, raises an event when the effect is tapped and one when it has
// stopped playing, and can film the "Effect" layer into a texture widget with a camera of its own.
// The effect is owned here, not pooled: it is destroyed when it changes or is cleared.
//
// A held tap raises its event once, when the touch comes down, not in every frame it is held;
// the widget's render hook is added once however often the settings are applied (and passes it
// asks for while one is due join that one); the snapshot
// camera and its render texture go with the component.
using System.Numerics;
using Engine;
using Toolkit;
using Client.Core.Cameras;
using Client.Core.Logging;
using Client.Core.Scheduling;
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.Effects;

[ComponentType]
public class CEfxOnUISet : Behaviour
{
    public const float InterfaceUnits = 360f;
    public const string TapLayer = "Back2d";
    public const string SnapshotLayer = "Effect";
    public const float TapDistance = 5000f;

    public float exfScale = 1f;
    public int renderQueue = 3500;
    public bool canClick;
    public string targetKey = "";
    public string eventID = "";
    public string finshEventID = "";
    public bool IsSharedMat = true;
    public bool IsUIEffect;
    public EVENT_VOID? onLoadFinish;
    public EVENT_ELEMENT? onLoadFinishThis;
    public UIWidget? widget;
    public bool isByWidgetRefresh;
    public float preScaleValue = 1f;
    public int preRenderQ;
    public bool isOnLoadExf;
    public float preScaleFactor = 1f;
    public string m_assetName = "";
    public string m_layerName = FXController.AvatarUILayer;
    public GameObject? m_GO;
    public RaycastHit hit;
    public Vector3 tmpPos;
    public FXController? fXController;
    public bool isSend;
    public RenderTexture? renderTex;
    public GameObject? cameraShot;
    public bool isLoading;

    bool m_touchHeld;
    int m_passFrame = -1;
    UIWidget? m_hookedWidget;
    UIDrawCall.OnRenderCallback? m_renderHook;
    ScheduleCallback? m_widgetPass;
    EVENT_ELEMENT_LOAD? m_onLoaded;
    readonly List<Renderer> m_renderers = [];
    readonly List<ParticleSystem> m_particles = [];

    public string assetName
    {
        get => m_assetName;
        set => Load(value);
    }

    public string layerName
    {
        get => m_layerName;
        set => m_layerName = value ?? "";
    }

    public GameObject? efxObj => m_GO;

    // ---- installing -------------------------------------------------------------------------

    void Load(string? name)
    {
        if (isOnLoadExf || m_GO != null) clearEfx();
        m_assetName = name ?? "";
        if (m_assetName.Length == 0)
        {
            clearEfx();
            return;
        }
        isLoading = true;
        ClientServices.Current.Assets.LoadAsyn(m_assetName, m_onLoaded ??= LoadAsynFinish, isClone: true, isCache: false, param: null, isShow: true);
    }

    void LoadAsynFinish(string name, object? obj, object? param)
    {
        var go = obj as GameObject;
        if (this == null || GameObject == null || name != m_assetName)
        {
            if (go != null) Destroy(go);
            return;
        }
        isLoading = false;
        if (go == null) return;
        isSend = false;
        SetEfx(go);
        if (IsUIEffect) go.Transform.LocalScale = Vector3.One;
        onLoadFinish?.Invoke();
        onLoadFinishThis?.Invoke(this);
    }

    public void SetEfx(GameObject? pGo)
    {
        if (m_GO != null && !ReferenceEquals(m_GO, pGo)) Destroy(m_GO);
        m_GO = pGo;
        preScaleValue = 1f;
        preRenderQ = 0;
        InitEfx();
    }

    void InitEfx()
    {
        if (m_GO == null || this == null) return;
        Util.ChangeLayer(m_GO, m_layerName);
        foreach (var r in m_GO.GetComponentsInChildren<ParticleSystemRenderer>(true)) r.SortingOrder = 0;
        fXController = m_GO.GetComponent<FXController>() ?? m_GO.AddComponent<FXController>();
        fXController.layer = m_layerName;
        fXController.dontRecycle = true;
        fXController.playByFn(null);
        var t = m_GO.Transform;
        t.SetParent(Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalEulerAngles = Vector3.Zero;
        if (exfScale != 1f) t.LocalScale = Vector3.One;
        m_GO.Name = "ui_efxObj";
        isOnLoadExf = true;
        OnHandleChange();
    }

    public void LoadResourceAsset(string? pName)
    {
        m_assetName = pName ?? "";
        var template = ClientServices.Current.Assets.LoadByResources(m_assetName);
        if (template == null)
        {
            DB.LogError("CEfxOnUISet.LoadResourceAsset: no resource " + m_assetName);
            return;
        }
        SetEfx(Instantiate(template));
    }

    public void clearEfx()
    {
        if (m_GO != null) Destroy(m_GO);
        m_GO = null;
        fXController = null;
        isOnLoadExf = false;
        preScaleValue = 1f;
        preRenderQ = 0;
        preScaleFactor = 1f;
        m_assetName = "";
    }

    // ---- settings ---------------------------------------------------------------------------

    void OnHandleChange()
    {
        if (m_GO == null || fXController == null) return;
        if (exfScale > 0f && exfScale != preScaleValue)
        {
            ScaleEfx(exfScale);
            preScaleValue = exfScale;
        }
        if (renderQueue == preRenderQ) return;
        if (widget != null)
        {
            TimeManager.RunAfterFrame(2, m_widgetPass ??= WidgetSetRQ, null);
            if (isByWidgetRefresh) HookWidget();
        }
        else
        {
            SetRenderQueue(renderQueue);
            preRenderQ = renderQueue;
        }
    }

    void ScaleEfx(float scale)
    {
        tmpPos = new Vector3(scale * InterfaceUnits);
        m_GO!.Transform.LocalScale = tmpPos;
        HierarchyScaling();
        preScaleFactor = scale;
    }

    void HierarchyScaling()
    {
        m_GO!.GetComponentsInChildren(true, m_particles);
        foreach (var ps in m_particles) ps.ScalingMode = ParticleSystemScalingMode.Hierarchy;
        m_particles.Clear();
    }

    // The widget's render notification schedules a widget pass; added once per widget.
    void HookWidget()
    {
        if (widget == null || ReferenceEquals(m_hookedWidget, widget)) return;
        UnhookWidget();
        m_renderHook ??= DalayWidgetSetRQ;
        widget.onRender += m_renderHook;
        m_hookedWidget = widget;
    }

    void UnhookWidget()
    {
        if (m_hookedWidget != null && m_renderHook != null) m_hookedWidget.onRender -= m_renderHook;
        m_hookedWidget = null;
    }

    // Each render of the widget's draw call asks for a widget pass 3 frames later; a request made
    // while a pass is due joins that pass (which reads the queue as it is then), counted here so
    // that a widget drawn every frame costs no schedule entry a frame.
    void DalayWidgetSetRQ(Material material)
    {
        if (m_passFrame < 0) m_passFrame = Time.FrameCount + 3;
    }

    void WidgetSetRQ(object? args)
    {
        if (this == null || m_GO == null || widget == null || widget.drawCall == null) return;
        renderQueue = widget.drawCall.renderQueue;
        if (renderQueue == preRenderQ) return;
        SetRenderQueue(renderQueue);
        preRenderQ = renderQueue;
    }

    public void SetRenderQueue(int queue)
    {
        if (m_GO == null) return;
        m_GO.GetComponentsInChildren(true, m_renderers);
        foreach (var r in m_renderers)
        {
            if (r is ParticleSystemRenderer pr)
            {
                var m = IsSharedMat ? pr.SharedMaterial : pr.Material;
                if (m != null) m.RenderQueue = queue;
                continue;
            }
            foreach (var m in IsSharedMat ? r.SharedMaterials : r.Materials)
                if (m != null) m.RenderQueue = queue;
        }
        m_renderers.Clear();
    }

    public void setEfxActive(bool pBool, bool isRefreshRenderQ)
    {
        if (pBool) isSend = false;
        if (m_GO != null)
        {
            m_GO.SetActive(pBool);
            if (pBool && fXController != null)
            {
                fXController.Enabled = true;
                fXController.play();
            }
        }
        if (isRefreshRenderQ)
        {
            preScaleValue = 1f;
            preRenderQ = 0;
            OnHandleChange();
        }
    }

    public void ForceScaleEfx(float pValue)
    {
        if (m_GO == null) return;
        m_GO.Transform.LocalScale = new Vector3(pValue * InterfaceUnits);
        HierarchyScaling();
    }

    public void RePlayEfx()
    {
        if (m_GO != null && fXController != null) fXController.RePlayParticle();
    }

    public void ClearParticles()
    {
        if (m_GO != null) Util.ClearParticleAndTrail(m_GO);
    }

    public void RevertOrderInLayer()
    {
        if (m_GO == null) return;
        foreach (var r in m_GO.GetComponentsInChildren<ParticleSystemRenderer>(true)) r.SortingOrder = 0;
    }

    // ---- snapshot ---------------------------------------------------------------------------

    public void ShowToUITex(UITexture? uiTex, int size, Vector3 camPos, bool is2DCam)
    {
        if (cameraShot != null || uiTex == null || size <= 0) return;
        cameraShot = new GameObject("cameraShot");
        cameraShot.Transform.SetParent(uiTex.Transform, false);
        cameraShot.Transform.LocalPosition = camPos;
        var cam = cameraShot.AddComponent<Camera>();
        cam.Orthographic = is2DCam;
        cam.CullingMask = LayerMask.GetMask(SnapshotLayer);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        renderTex = new RenderTexture(size, size, 0, RenderTextureFormat.ARGB32) { FilterMode = FilterMode.Bilinear };
        cam.TargetTexture = renderTex;
        uiTex.mainTexture = renderTex;
    }

    // ---- every frame ------------------------------------------------------------------------

    protected override void Update()
    {
        if (m_passFrame >= 0 && Time.FrameCount >= m_passFrame)
        {
            m_passFrame = -1;
            WidgetSetRQ(null);
        }
        if (!isOnLoadExf) return;
        bool touching = Input.TouchCount > 0;
        if (canClick && touching && !m_touchHeld) ClickModel(Input.TouchCount == 1 ? Input.GetTouch(0).Position : Vector2.Zero);
        m_touchHeld = touching;
        if (!isSend && fXController != null && !fXController.IsPlay)
        {
            isSend = true;
            if (!string.IsNullOrEmpty(finshEventID))
                ClientServices.Current.InterfaceEvents.SendEvent(finshEventID, GameObject, targetKey, GameObject.Name);
        }
    }

    void ClickModel(Vector2 screen)
    {
        if (string.IsNullOrEmpty(eventID)) return;
        var cam = CCamera.m_inst?.uiCamera;
        if (cam == null) return;
        if (Physics.Raycast(cam.ScreenPointToRay(screen), out hit, TapDistance, LayerMask.GetMask(TapLayer))
            && hit.Collider != null && ReferenceEquals(hit.Collider.GameObject, GameObject))
            ClientServices.Current.InterfaceEvents.SendEvent(eventID, GameObject, targetKey, GameObject.Name);
    }

    protected override void OnDestroy()
    {
        UnhookWidget();
        if (cameraShot != null) Destroy(cameraShot);
        cameraShot = null;
        if (renderTex != null)
        {
            renderTex.Release();
            Destroy(renderTex);
        }
        renderTex = null;
    }
}
