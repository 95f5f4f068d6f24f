// The main game camera's controller. It drives the follow camera (ticks, the swing back behind the
// walking unit, when the player may turn and zoom it), blends it to the stored settings of a follow
// type, plays the queued shakes over where the follow camera put it, and gives the camera over to a
// camera animation while one plays. It also carries the camera's per-layer cull distances, field
// of view and far plane, and the two distances within which the world shows units.
using System.Collections;
using System.Globalization;
using System.Numerics;
using Client.Core.Services;
using Client.UI;
using Engine;
using Scripting;

namespace Client.World;

[ComponentType]
public class CamCtrl : Behaviour
{
    public const int LayerCount = 32;

    public Transform? targetTransform;
    public bool isFollow = true;
    public float m_activeDisOfAvatar = 8f;
    public float m_activeDisOfStaticAvatar = 8f;
    public static CamCtrl? g_instance;
    public Queue<ShakeOrder>? shakeOrderQueue = new();
    public Transform m_transform = null!;
    public float[]? m_viewRange;
    public Vector3 deltaPos;
    public int[] offset = [1, 0, -1, 0];
    public SimpleRpgCameraBase? rpgCamera;
    public SimpleRpgCameraParam? paramFree;
    public SimpleRpgCameraParam? paramLock;
    public CameraFollwType followType = CameraFollwType.None;
    public bool isFollwTypeChanging;
    public float follwTypeChangeSpeed = 20f;
    public float lastStartMoveTime;
    public bool controllable = true;
    public Animator? animComp;
    public string animDefault = "empty";
    public float factor = 0.5f;
    public bool chenkIsDraging;

    Camera? _camera;
    // A SetVisibleRange is read into this first, so a call that fails part-way changes nothing.
    readonly float[] _viewRangeDraft = new float[LayerCount];
    // No shake carries the displacement over from the last pass: the next step starts afresh.
    bool _shakeFresh = true;

    public static CamCtrl getInstance()
    {
        if (g_instance != null && g_instance) return g_instance;
        var host = ClientServices.Current.ManagerHost.Host();
        var c = host.GetComponent<CamCtrl>();
        if (c == null)
        {
            c = host.AddComponent<CamCtrl>();
            c.Enabled = false;
        }
        g_instance = c;
        return c;
    }

    /// <summary>The controller when one exists; unlike getInstance it makes none.</summary>
    internal static CamCtrl? Live => g_instance != null && g_instance ? g_instance : null;

    public bool IsFollow
    {
        get => isFollow;
        set
        {
            isFollow = value;
            if (value || m_viewRange == null) return;
            m_viewRange = null;
            if (Cam is { } cam) cam.LayerCullDistances = new float[LayerCount];
        }
    }

    Camera? Cam => _camera != null && _camera ? _camera : _camera = GetComponent<Camera>();

    bool HasFollowCamera => rpgCamera != null && rpgCamera;

    protected override void Awake()
    {
        g_instance = this;
        m_transform = Transform;
        followType = CameraFollwType.None;
        animComp = GetComponent<Animator>();
        _camera = GetComponent<Camera>();
    }

    protected override void OnDestroy()
    {
        if (g_instance == this) g_instance = null;
    }

    // ---- target and settings ----

    public void SetTargetTransform(Transform? target)
    {
        targetTransform = target;
        if (!HasFollowCamera)
            rpgCamera = Platform.IsMobile ? GameObject.AddComponent<SimpleRpgCameraMobile>() : GameObject.AddComponent<SimpleRpgCamera>();
        var cam = rpgCamera!;
        cam.target = target;
        cam.objectsToRotate = new List<Transform>();
        cam.objectsToFade = new List<Renderer>();
    }

    /// <summary>Copies a parameter set into the follow camera at once.</summary>
    public void SetRpgCameraParam(SimpleRpgCameraParam? param)
    {
        if (param == null || !HasFollowCamera) return;
        var cam = rpgCamera!;
        cam.targetOffset = param.targetOffset;
        cam.originRotation = param.originRotation;
        cam.returnSmoothing = param.returnSmoothing;
        cam.minDistance = param.minDistance;
        cam.maxDistance = param.maxDistance;
        cam.distance = param.bestDistance;
        cam.minAngle = param.minAngle;
        cam.maxAngle = param.maxAngle;
        cam.sensitivity = Platform.IsMobile ? param.sensitivityMobile : param.sensitivityPC;
        cam.zoomSpeed = Platform.IsMobile ? 0.02f : 1f;
        cam.allowRotation = param.allowRotation;
        cam.stayBehindTarget = param.stayBehindTarget;
        follwTypeChangeSpeed = param.follwTypeChangeSpeed;
    }

    public void SetRpgCameraParamFree(SimpleRpgCameraParam? param)
    {
        bool first = paramFree == null;
        paramFree = param;
        if (first) SetRpgCameraParam(param);
    }

    public void SetRpgCameraParamLock(SimpleRpgCameraParam? param)
    {
        bool first = paramLock == null;
        paramLock = param;
        if (first) SetRpgCameraParam(param);
    }

    public void ChangeFollowType(CameraFollwType type)
    {
        followType = type;
        isFollwTypeChanging = true;
    }

    public CameraFollwType GetFollowType() => followType;

    public void SetRpgCameraCollision(int layerMask, CameraCollisionStyle style)
    {
        if (!HasFollowCamera) return;
        rpgCamera!.collisionLayers = layerMask;
        rpgCamera.collisionStyle = style;
    }

    /// <summary>Applies the current follow type's settings at once and places the camera on them
    /// this frame. Without settings for the type (or with no follow type) the camera stays as it is.</summary>
    public void FollowFinishNow()
    {
        if (!HasFollowCamera) return;
        if (TargetSet() == null)
        {
            isFollwTypeChanging = false;
            return;
        }
        Blend(atOnce: true);
        rpgCamera!.FinishNow();
    }

    public void ResetShowTarget()
    {
        if (HasFollowCamera) rpgCamera!.isShowTargeting = false;
    }

    public void ResetCanShowTarget(bool pVal)
    {
        if (HasFollowCamera) rpgCamera!.canShowTargeting = pVal;
    }

    /// <summary>pVal is the side, in cells, of the square within which units are shown.</summary>
    public void SetDistanceAvatar(float pVal)
    {
        m_activeDisOfAvatar = (pVal - 1f) * 0.5f;
        m_activeDisOfStaticAvatar = m_activeDisOfAvatar;
    }

    /// <summary>Sets the cull distance of each layer the table names (layer number → distance, both
    /// whole numbers); layers not named keep theirs. A key or value that is no whole number, or a
    /// layer outside 0..31, fails the whole call and changes nothing.</summary>
    public void SetVisibleRange(int avaDis, object? tbl)
    {
        if (m_viewRange != null) Array.Copy(m_viewRange, _viewRangeDraft, LayerCount);
        else Array.Clear(_viewRangeDraft);
        foreach (var (key, value) in Pairs(tbl))
        {
            if (!WholeNumber(key, out int layer) || layer < 0 || layer >= LayerCount)
                throw new ArgumentException("SetVisibleRange: the layer " + Text(key) + " is not a whole number in 0.." + (LayerCount - 1));
            if (!WholeNumber(value, out int distance))
                throw new ArgumentException("SetVisibleRange: the distance " + Text(value) + " of layer " + layer + " is not a whole number");
            _viewRangeDraft[layer] = distance;
        }
        m_viewRange ??= new float[LayerCount];
        Array.Copy(_viewRangeDraft, m_viewRange, LayerCount);
        if (Cam is { } cam) cam.LayerCullDistances = m_viewRange;
    }

    static IEnumerable<(object? Key, object? Value)> Pairs(object? tbl)
    {
        if (ScriptTable.PairsOf(tbl) is { } pairs)
        {
            foreach (var p in pairs) yield return (p.Key, p.Value);
        }
        else if (tbl is IDictionary dict)
        {
            foreach (DictionaryEntry e in dict) yield return (e.Key, e.Value);
        }
        else if (tbl != null)
            throw new ArgumentException("SetVisibleRange: not a table: " + tbl.GetType().Name);
    }

    static string Text(object? v) => v switch
    {
        null => "nil",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    static bool WholeNumber(object? v, out int n) =>
        int.TryParse(Text(v), NumberStyles.Integer, CultureInfo.InvariantCulture, out n);

    public void SetFieldOfView(float pVal)
    {
        if (Cam is { } cam) cam.FieldOfView = pVal;
    }

    public void SetClppingFar(float pVal)
    {
        if (Cam is { } cam) cam.FarClipPlane = pVal;
    }

    // ---- camera animations ----

    public void PlayAnimation(string? animName)
    {
        if (animName == animDefault || animComp == null || !animComp) return;
        animComp.Enabled = true;
        animComp.CrossFade(animName ?? "", 0.1f);
    }

    public void StopAnimation()
    {
        if (animComp != null && animComp) animComp.Enabled = false;
    }

    // ---- shakes ----

    public void AddShake(ShakeOrder? order)
    {
        if (order == null) return;
        (shakeOrderQueue ??= new Queue<ShakeOrder>()).Enqueue(order);
    }

    public void RemoveShake(ShakeOrder? order)
    {
        if (order != null && shakeOrderQueue != null && shakeOrderQueue.Contains(order)) order.reset();
    }

    public void ClearShake() => shakeOrderQueue?.Clear();

    // ---- ticks ----

    protected override void Update()
    {
        if (HasFollowCamera) rpgCamera!.UpdateR();
    }

    protected override void LateUpdate()
    {
        if (animComp != null && animComp && animComp.Enabled)
        {
            // While the cross-fade into the animation runs, the state it comes from is still the
            // current one; the animation has the camera from the moment it was asked for.
            if (animComp.IsInTransition(0)) return;
            var state = animComp.GetCurrentAnimatorStateInfo(0);
            if (!state.IsName(animDefault) && (state.Loop || state.NormalizedTime < 0.99f)) return;
            StopAnimation();
        }
        if (targetTransform == null || !targetTransform || !isFollow) return;
        ControlUpdate();
        if (HasFollowCamera) rpgCamera!.LateUpdateR();
        ShakePass();
    }

    void ControlUpdate()
    {
        var me = CAvatarManager.getInstance().GetMyself();
        bool moving = me != null && !me.moveMotion.IsMoveStop;
        bool dragging = chenkIsDraging && Dragging();
        float now = Time.GameTime;
        if (!moving && !dragging) lastStartMoveTime = 0f;
        else if (lastStartMoveTime == 0f || (HasFollowCamera && rpgCamera!.isUserInput)) lastStartMoveTime = now;

        if (isFollwTypeChanging)
        {
            if (!moving && !dragging)
            {
                Blend(atOnce: false);
                if (isFollwTypeChanging) return; // the blend owns the camera's settings until it is done
            }
            else Blend(atOnce: true);
        }

        if (followType != CameraFollwType.RpgFollow || !HasFollowCamera) return;
        var joy = CJoySystem.getInstance();
        if (joy == null) return;
        var cam = rpgCamera!;
        if (paramFree is { } free)
        {
            switch (joy.direction)
            {
                case 0 when moving || dragging:
                    cam.stayBehindTarget = true;
                    cam.returnSmoothing = MathF.Min(free.returnSmoothingMax,
                        free.returnSmoothing + (now - lastStartMoveTime) * free.returnSmoothingIncrement);
                    break;
                case 0:
                case 8:
                    cam.stayBehindTarget = false;
                    cam.returnSmoothing = 0f;
                    break;
                default:
                    cam.stayBehindTarget = true;
                    cam.returnSmoothing = free.returnSmoothing;
                    break;
            }
        }

        var click = COnClick.g_Instance;
        if (click == null || !click) return;
        if (click.m_clickUI && !joy.m_isPress) cam.Controllable = false;
        else if (!joy.m_isPress)
        {
            cam.AllowScrollWheel = true;
            cam.Controllable = controllable;
        }
        else
        {
            cam.AllowScrollWheel = false;
            // On a phone a second finger may turn the camera while the first steers.
            cam.Controllable = Platform.IsMobile && Input.TouchCount > 1 && controllable;
        }
    }

    static bool Dragging()
    {
        if (!Platform.IsMobile) return Input.GetMouseButton(1);
        int n = Input.TouchCount;
        return (n == 1 && Input.GetTouch(0).Phase == TouchPhase.Moved)
            || (n == 2 && Input.GetTouch(1).Phase == TouchPhase.Moved);
    }

    /// <summary>The stored settings of the current follow type; none for no follow type.</summary>
    SimpleRpgCameraParam? TargetSet() => followType switch
    {
        CameraFollwType.RpgFollow => paramFree,
        CameraFollwType.TopDown => paramLock,
        _ => null,
    };

    /// <summary>One step of the blend to the follow type's settings, or all of it at once. Without
    /// settings to blend to, the blend ends and the camera keeps what it has.</summary>
    void Blend(bool atOnce)
    {
        var p = TargetSet();
        if (p == null || !HasFollowCamera)
        {
            isFollwTypeChanging = false;
            return;
        }
        var cam = rpgCamera!;
        follwTypeChangeSpeed = p.follwTypeChangeSpeed;
        cam.returnSmoothing = p.returnSmoothingChanging;
        if (atOnce)
        {
            cam.targetOffset = p.targetOffset;
            cam.originRotation = p.originRotation;
            cam.minDistance = p.minDistance;
            cam.maxDistance = p.maxDistance;
            cam.SetWantedDistance(p.bestDistance);
        }
        else
        {
            float s = Math.Clamp(follwTypeChangeSpeed * Time.DeltaTime, 0f, 1f);
            cam.targetOffset = Vector2.Lerp(cam.targetOffset, p.targetOffset, s);
            cam.originRotation = followType == CameraFollwType.RpgFollow
                ? Vector2.Lerp(cam.originRotation, p.originRotation, s)
                : p.originRotation;
            cam.minDistance = MathUtil.Lerp(cam.minDistance, p.minDistance, s);
            cam.maxDistance = MathUtil.Lerp(cam.maxDistance, p.maxDistance, s);
            cam.SetWantedDistance(MathUtil.Lerp(cam.GetWantedDistance(), p.bestDistance, s));
        }
        cam.allowRotation = false;
        cam.stayBehindTarget = false;
        cam.Controllable = false;

        bool done = atOnce || (Vector2.Distance(cam.targetOffset, p.targetOffset) < factor
            && Vector2.Distance(cam.originRotation, p.originRotation) < factor
            && MathF.Abs(cam.minDistance - p.minDistance) < factor
            && MathF.Abs(cam.maxDistance - p.maxDistance) < factor
            && MathF.Abs(cam.GetWantedDistance() - p.bestDistance) < factor);
        if (!done) return;
        cam.returnSmoothing = p.returnSmoothing;
        cam.allowRotation = p.allowRotation;
        cam.stayBehindTarget = p.stayBehindTarget;
        cam.Controllable = controllable;
        isFollwTypeChanging = false;
    }

    /// <summary>Each queued shake takes one step (or waits out its delay) and goes to the back;
    /// inactive and finished ones leave the queue.</summary>
    void ShakePass()
    {
        var queue = shakeOrderQueue;
        if (queue == null) return;
        float dt = Time.DeltaTime;
        bool carried = false;
        for (int n = queue.Count; n > 0; n--)
        {
            var order = queue.Dequeue();
            if (!order.isShake) continue;
            if (order.delay > 0f)
            {
                order.delay -= dt;
                queue.Enqueue(order);
                continue;
            }
            var s = order.Read();
            s.Step(m_transform, ref deltaPos, offset, dt, _shakeFresh);
            order.Write(s);
            _shakeFresh = false;
            if (order.shakeTimes <= 0f) order.reset();
            else
            {
                queue.Enqueue(order);
                carried = true;
            }
        }
        // Once no running shake carries the displacement on, it is left behind; the next shake
        // starts from none rather than taking it off a camera that no longer has it.
        _shakeFresh = !carried;
    }
}
