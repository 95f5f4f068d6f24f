// Pointer ray dispatch: each frame, a press of the first or second touch (on the desktop the left
// or right mouse button) that is not over an interface widget casts a ray from the main camera
// through the pressed point, and the hit goes to every listener registered for the layer of the
// object that was hit. Units listen on "Wall", "Avatar" and "AvatarHide". A component on the main
// camera's object, made by the start-up chain.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.World;

[ComponentType]
public class CRayCastManager : Behaviour
{
    public static CRayCastManager? g_instance;

    public float rayDistance = 100f;
    public RaycastHit m_hit;
    /// <summary>Listeners by layer number, in registration order.</summary>
    public Dictionary<int, List<EVENT_ELEMENT_HIT>> m_ListenerDic = new();

    // The listeners of one dispatch, taken before the first is called, so a listener that removes
    // itself (or another) changes the next press, not this one.
    readonly List<EVENT_ELEMENT_HIT> m_calling = new();

    static bool Alive(CRayCastManager? m) => m != null && m;

    /// <summary>The singleton, added to the main camera's object on first use; null while there is no scene skeleton.</summary>
    public static CRayCastManager? getInstance()
    {
        if (Alive(g_instance)) return g_instance;
        var skeleton = CCamera.m_inst;
        if (skeleton == null || !skeleton) return null;
        var host = skeleton.mainCameraObject;
        if (host == null || !host) return null;
        g_instance = host.GetComponent<CRayCastManager>() ?? host.AddComponent<CRayCastManager>();
        return g_instance;
    }

    public static void AddListener(string layerName, EVENT_ELEMENT_HIT listener) => AddListener(LayerMask.NameToLayer(layerName), listener);

    public static void AddListener(int layer, EVENT_ELEMENT_HIT listener)
    {
        var m = g_instance;
        if (!Alive(m) || listener == null || (uint)layer > 31u) return;
        if (!m!.m_ListenerDic.TryGetValue(layer, out var list)) m.m_ListenerDic[layer] = list = new();
        if (!list.Contains(listener)) list.Add(listener);
    }

    public static void RemoveListener(string layerName, EVENT_ELEMENT_HIT listener) => RemoveListener(LayerMask.NameToLayer(layerName), listener);

    public static void RemoveListener(int layer, EVENT_ELEMENT_HIT listener)
    {
        var m = g_instance;
        if (!Alive(m) || listener == null) return;
        if (m!.m_ListenerDic.TryGetValue(layer, out var list)) list.Remove(listener);
    }

    /// <summary>The listeners registered for a layer.</summary>
    public int ListenerCount(string layerName) =>
        m_ListenerDic.TryGetValue(LayerMask.NameToLayer(layerName), out var list) ? list.Count : 0;

    /// <summary>The screen point of a press of touch (or mouse button) <paramref name="index"/>
    /// that began this frame, or the zero vector.</summary>
    public Vector3 TouchInputDown(int index) => TryTouchDown(index, out var p) ? p : Vector3.Zero;

    /// <summary>Whether touch (or mouse button) <paramref name="index"/> went down this frame, and
    /// where; a press at the screen's corner (0, 0) is a press like any other.</summary>
    public static bool TryTouchDown(int index, out Vector3 point)
    {
        point = Vector3.Zero;
        if (Platform.Current is RuntimePlatform.Editor or RuntimePlatform.Windows)
        {
            if (!Input.GetMouseButtonDown(index)) return false;
            point = Input.MousePosition;
            return true;
        }
        if (Input.TouchCount < index + 1) return false;
        var t = Input.GetTouch(index);
        if (t.Phase != TouchPhase.Began) return false;
        point = new Vector3(t.Position.X, t.Position.Y, 0f);
        return true;
    }

    Camera? MainCamera()
    {
        var own = GetComponent<Camera>();
        if (own != null && own) return own;
        var skeleton = CCamera.m_inst;
        var cam = skeleton != null && skeleton ? skeleton.mainCamera : null;
        return cam != null && cam ? cam : Camera.Main;
    }

    protected override void Update()
    {
        if (m_ListenerDic.Count == 0) return;
        for (int index = 0; index < 2; index++)
        {
            if (!TryTouchDown(index, out var p)) continue;
            var cam = MainCamera();
            if (cam == null) continue;
            if (UICamera.Raycast(new Vector2(p.X, p.Y)) != null) continue;
            Dispatch(index + 1, cam.ScreenPointToRay(p));
        }
    }

    /// <summary>Casts the ray on every ray-cast layer up to <see cref="rayDistance"/> and hands a
    /// hit to the listeners of the hit object's layer; false when nothing was hit.</summary>
    public bool Dispatch(int touch, Ray ray)
    {
        if (!Physics.Raycast(ray, out m_hit, rayDistance) || m_hit.Transform == null) return false;
        if (!m_ListenerDic.TryGetValue(m_hit.Transform.GameObject.Layer, out var list) || list.Count == 0) return true;
        m_calling.Clear();
        m_calling.AddRange(list);
        var hit = m_hit;
        for (int i = 0; i < m_calling.Count; i++) m_calling[i](touch, hit);
        m_calling.Clear();
        return true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }
}
