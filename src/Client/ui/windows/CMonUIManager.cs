// The window manager: creates the script-driven views (from the built-in "ui/" store or from the
// asset bundles), places them under the interface root's containers, registers their "ui_"
// objects in named pools for look-up, shows, hides and destroys them, and sends interface events
// to the scripts. Showing calls "HandleEvent" at once; every other event is queued and delivered
// late in the frame by the script host. It knows nothing of what a view shows; stacking and
// back-navigation live in the scripts.
//
// Look-ups never hand out a view that destoryUI has doomed in this frame: the engine destroys at
// the end of the frame, so until then the dying objects are skipped as if already gone.
using System.Globalization;
using Engine;
using Client.Core.Cameras;
using Client.Core.Logging;
using Client.Core.Utilities;
using Client.Core.Services;

namespace Client.UI;

public class CMonUIManager : ICViewBase
{
    public static CMonUIManager? g_instance { get => ClientState.Current.Get<CMonUIManager>(); set => ClientState.Current.Set(value); }

    public Transform? m_uiRootTF;
    /// <summary>Pool name → (object name → object).</summary>
    public readonly Dictionary<string, Dictionary<string, GameObject>> m_uiPools = new(StringComparer.Ordinal);

    readonly HashSet<GameObject> m_dying = [];
    readonly EVENT_ELEMENT_LOAD m_onLoaded;

    public const string ResourceFolder = "ui/";
    public const string HandleEventFunction = "HandleEvent";

    public CMonUIManager()
    {
        m_uiRootTF = CCamera.m_inst?.uiRoot?.Transform;
        m_onLoaded = onAssestLoadedCallBack;
    }

    public static CMonUIManager getInstance() => g_instance ??= new CMonUIManager();

    // ---- look-up ----------------------------------------------------------------------------

    public GameObject? getGameObject(string? strViewName, string? strParentName)
    {
        string view = strViewName ?? "", parent = strParentName ?? "";
        string key = parent.Length > 0 ? parent : view;
        if (m_uiPools.TryGetValue(key, out var pool) && pool.TryGetValue(view, out var found) && IsLive(found))
            return found;
        if (m_uiRootTF == null) return null;
        string path = parent.Length > 0 ? parent + "/" + view : view;
        return FindLive(m_uiRootTF, path, 0)?.GameObject;
    }

    public Component? getComponent(string? strViewName, string? strParentName, string? strComponentName)
    {
        var go = getGameObject(strViewName, strParentName);
        if (go == null || string.IsNullOrEmpty(strComponentName)) return null;
        return go.GetComponent(strComponentName);
    }

    public void setValue(string? strViewName, string? strParentName, string? strComponentName, string? strPropertyName, object? value)
    {
        var c = getComponent(strViewName, strParentName, strComponentName);
        if (c == null) return;
        TargetValue.setValue(c, strComponentName, strPropertyName, value);
    }

    bool IsLive(GameObject? go)
    {
        if (go == null) return false;
        if (m_dying.Count == 0) return true;
        for (var t = go.Transform; t != null; t = t.Parent)
            if (m_dying.Contains(t.GameObject)) return false;
        return true;
    }

    // A child path search that skips the objects doomed in this frame.
    Transform? FindLive(Transform t, string path, int start)
    {
        if (path.Length == 0) return null;
        int slash = path.IndexOf('/', start);
        var segment = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!segment.SequenceEqual(child.Name) || m_dying.Contains(child.GameObject)) continue;
            if (slash < 0) return child;
            var found = FindLive(child, path, slash + 1);
            if (found != null) return found;
        }
        return null;
    }

    // ---- creation ---------------------------------------------------------------------------

    /// <summary>Creates a view from the built-in store ("ui/" + asset) at once, or shows the
    /// existing one of that name. Null when the store has no such template.</summary>
    public GameObject? createUIByResource(string? strAssestName, string? strViewName, string? strParentName, string? strEventID)
    {
        string view = strViewName ?? "";
        var existing = getGameObject(view, view);
        if (existing != null)
        {
            showUI(view, view, strEventID);
            return existing;
        }
        string asset = strAssestName ?? "";
        if (!IsPlainStoreName(asset))
        {
            DB.LogError("CMonUIManager.createUIByResource: refused the view asset name \"" + asset + "\"");
            return null;
        }
        var go = ClientServices.Current.Assets.LoadByResources(ResourceFolder + asset);
        if (go == null) return null;
        initView(go, new TOptViewData(asset, view, strParentName, strEventID, view));
        return go;
    }

    /// <summary>Creates a view from the asset bundles; the view appears when the load completes.</summary>
    public void createUI(string? strAssestName, string? strViewName, string? strParentName, string? strEventID, string? strPoolName)
    {
        var record = Request(strAssestName, strViewName, strParentName, strEventID, strPoolName);
        if (record == null) return;
        ClientServices.Current.Assets.LoadAsyn(record.m_strAssestName, m_onLoaded, true, false, record, true);
    }

    /// <summary>Like createUI, loading at once.</summary>
    public void createUISync(string? strAssestName, string? strViewName, string? strParentName, string? strEventID, string? strPoolName)
    {
        var record = Request(strAssestName, strViewName, strParentName, strEventID, strPoolName);
        if (record == null) return;
        var go = ClientServices.Current.Assets.LoadSync<GameObject>(record.m_strAssestName, true, false, true);
        onAssestLoadedCallBack(record.m_strAssestName, go, record);
    }

    TOptViewData? Request(string? asset, string? view, string? parent, string? eventId, string? pool)
    {
        view ??= "";
        if (getGameObject(view, view) != null)
        {
            showUI(view, view, eventId);
            return null;
        }
        return new TOptViewData(asset, view, parent, eventId, pool ?? view);
    }

    public void onAssestLoadedCallBack(string strAssestName, object? obj, object? param)
    {
        if (param is not TOptViewData record) return;
        initView(obj as GameObject, record);
    }

    /// <summary>Places a new view under its parent, registers its "ui_" objects and shows it.</summary>
    public void initView(GameObject? go, TOptViewData data)
    {
        if (go == null)
        {
            DB.LogError("CMonUIManager.initView go is null");
            return;
        }
        go.Name = data.m_strViewName;
        string parentName = string.IsNullOrEmpty(data.m_strParentName) ? UIContainer.MAIN : data.m_strParentName;
        var parent = getGameObject(parentName, null);
        if (parent == null)
        {
            DB.LogError("Can not find the ui parent : " + data.m_strParentName);
            return;
        }
        var tf = go.Transform;
        tf.SetParent(parent.Transform, false);
        tf.LocalScale = System.Numerics.Vector3.One;
        tf.LocalPosition = System.Numerics.Vector3.Zero;

        string poolName = data.m_strPoolName ?? "";
        if (!m_uiPools.TryGetValue(poolName, out var pool))
        {
            pool = new Dictionary<string, GameObject>(StringComparer.Ordinal);
            m_uiPools[poolName] = pool;
        }
        Register(tf, pool);
        showUI(data.m_strViewName, data.m_strViewName, data.m_strEventID);
    }

    static void Register(Transform t, Dictionary<string, GameObject> pool)
    {
        var name = t.Name;
        if (name.StartsWith("ui_", StringComparison.Ordinal)) pool.TryAdd(name, t.GameObject);
        for (int i = 0; i < t.ChildCount; i++) Register(t.GetChild(i), pool);
    }

    // ---- show, hide, destroy ----------------------------------------------------------------

    public void showUI(string? strViewName, string? strParentName, string? strEventID)
    {
        var go = getGameObject(strViewName, strParentName);
        if (go == null) return;
        go.SetActive(true);
        if (string.IsNullOrEmpty(strEventID)) return;
        ClientServices.Current.Scripts.CallFunction(HandleEventFunction, [strEventID, new TEventData(go, "", strViewName)]);
    }

    public void closeUI(string? strViewName, string? strParentName, string? strEventID)
    {
        var go = getGameObject(strViewName, strParentName);
        if (go != null) go.SetActive(false);
        sendEvent(strEventID, go, "", strViewName);
    }

    public void destoryUI(string? strViewName, string? strParentName, string? strEventID)
    {
        var go = getGameObject(strViewName, strParentName);
        if (go != null)
        {
            m_uiPools.Remove(strViewName ?? "");
            m_dying.RemoveWhere(d => d == null);
            m_dying.Add(go);
            EngineObject.Destroy(go);
        }
        sendEvent(strEventID, go, "", strViewName);
    }

    // ---- events -----------------------------------------------------------------------------

    /// <summary>Queues ("HandleEvent", id, {target, key, view}) for delivery late in the frame.</summary>
    public void sendEvent(string? strEventID, EngineObject? objTarget, string? strTargetKey, string? strViewName)
    {
        if (string.IsNullOrEmpty(strEventID)) return;
        ClientServices.Current.Scripts.QueueEvent(strEventID, new TEventData(objTarget, strTargetKey, strViewName));
    }

    public Texture2D? GetTextureByResource(string? path) =>
        ClientServices.Current.Assets.LoadTextureByResources(path ?? "");

    // ---- helpers ----------------------------------------------------------------------------

    /// <summary>A name that stays inside the "ui/" store: relative, "/"-separated, no "." or ".."
    /// segments, no drive, backslash or NUL.</summary>
    static bool IsPlainStoreName(string name)
    {
        if (name.Length == 0 || name[0] == '/' || name.IndexOfAny(['\\', ':', '\0']) >= 0) return false;
        foreach (var segment in name.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        return true;
    }

}
