// The start-up's own views before the scripts run: the transition view (background, image and a
// progress text) under the mask container, and the two alert windows (confirm and error), made
// and found through the window manager.
using System.Numerics;
using Engine;
using Toolkit;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.UI;
using Client.Core.Services;

namespace Client.Startup;

public class CLoginManager
{
    public const string TransView = "ui_trans";
    public const string AlertView = "ui_sure_alertWin_com";
    public const string AlertErrorView = "ui_sure_alertWin_com_err";

    public static CLoginManager? m_instance { get => ClientState.Current.Get<CLoginManager>(); set => ClientState.Current.Set(value); }
    public static string logo_developers = "texture/logo_denglu";

    /// <summary>The transition view's object.</summary>
    public GameObject? m_uiGo;

    public CLoginManager() { }

    public static CLoginManager getInstance()
    {
        if (m_instance == null)
        {
            var inst = new CLoginManager();
            var template = Resources.Load<GameObject>(CMonUIManager.ResourceFolder + TransView);
            if (template != null)
            {
                inst.m_uiGo = EngineObject.Instantiate(template);
                inst.m_uiGo.Transform.SetParent(CCamera.m_inst?.uiMask?.Transform, false);
                inst.m_uiGo.Transform.LocalScale = Vector3.One;
                inst.m_uiGo.Name = TransView;
                inst.m_uiGo.SetActive(true);
            }
            else DB.LogError("Can not find the ui resource : ui/" + TransView);
            m_instance = inst;
        }
        return m_instance;
    }

    /// <summary>The descendant of the transition view at that name or path; null when missing.</summary>
    public GameObject? GetGo(string name) => m_uiGo == null ? null : m_uiGo.Transform.Find(name)?.GameObject;

    /// <summary>Background and image by texture name (load type 2); the text only when not "".</summary>
    public void SetTransView(string? image, string? background, string text)
    {
        SetTexture(GetGo("trans_bg"), background, 2);
        SetTexture(GetGo("trans_img"), image, 2);
        if (text != "") SetText(GetGo("trans_txt"), text);
    }

    public void SetTransTxt(string text) => SetText(GetGo("trans_txt"), text);

    /// <summary>Destroys the transition view and forgets the instance.</summary>
    public void Destroy()
    {
        if (m_uiGo != null) EngineObject.DestroyImmediate(m_uiGo);
        m_uiGo = null;
        if (ReferenceEquals(m_instance, this)) m_instance = null;
    }

    /// <summary>The confirm window; a second call while one is shown does nothing.</summary>
    public void ShowAlertUI(string message, string btnText, Action<GameObject?>? okAction, Action<GameObject?>? cancelAction)
    {
        var ui = CMonUIManager.getInstance();
        if (ui.getGameObject(AlertView, AlertView) != null) return;
        if (ui.createUIByResource(AlertView, AlertView, null, null) == null) return;
        SetText(ui.getGameObject("ui_noticeLb", AlertView), message);
        SetText(ui.getGameObject("ui_lblOK", AlertView), btnText);
        var ok = ui.getGameObject("ui_btnOk", AlertView);
        SetClick(ok, () => { ui.destoryUI(AlertView, null, null); okAction?.Invoke(null); });
        if (ok != null) ok.Transform.LocalPosition = cancelAction != null ? new Vector3(135, -100, 0) : new Vector3(0, -100, 0);
        var cancel = ui.getGameObject("ui_btnCancel", AlertView);
        SetClick(cancel, () => { ui.destoryUI(AlertView, null, null); cancelAction?.Invoke(null); });
        cancel?.SetActive(cancelAction != null);
    }

    /// <summary>The error window under the mask container; its button shows only when
    /// `GlobalPath.isShowErrorBtn` is set. A second call while one is shown does nothing.</summary>
    public void ShowAlertUIError(string message, string btnText, Action<GameObject?>? action)
    {
        var ui = CMonUIManager.getInstance();
        if (ui.getGameObject(AlertErrorView, AlertErrorView) != null) return;
        if (ui.createUIByResource(AlertErrorView, AlertErrorView, UIContainer.MASK, null) == null) return;
        SetText(ui.getGameObject("ui_noticeLb", AlertErrorView), message);
        SetText(ui.getGameObject("ui_lblOK", AlertErrorView), btnText);
        var ok = ui.getGameObject("ui_btnOk", AlertErrorView);
        ok?.SetActive(GlobalPath.isShowErrorBtn);
        SetClick(ok, () => { ui.destoryUI(AlertErrorView, null, null); action?.Invoke(null); });
    }

    // ---- the views' widgets ----------------------------------------------------------------

    internal static void SetText(GameObject? go, string? text)
    {
        var label = go == null ? null : go.GetComponent<UILabel>();
        if (label != null) label.text = text ?? "";
    }

    /// <summary>Sets the load type and the texture name; an empty or absent name clears the texture.</summary>
    internal static void SetTexture(GameObject? go, string? name, int loadType)
    {
        var tex = go == null ? null : go.GetComponent<UITexture>();
        if (tex == null) return;
        tex.m_loadType = loadType;
        tex.textureName = name;
    }

    /// <summary>Replaces the button's click handlers by one.</summary>
    static void SetClick(GameObject? go, Action handler)
    {
        var button = go == null ? null : go.GetComponent<UIButton>();
        if (button == null) return;
        button.onClick.Clear();
        button.onClick.Add(new EventDelegate(() =>
        {
            try { handler(); }
            catch (Exception e) { DB.LogError("button " + go!.Name + ": " + e.Message); }
        }));
    }
}
