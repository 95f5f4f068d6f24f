// The start-up's own views before the scripts run: the transition view (background, image and a
// progress text) under the mask container, and the two alert windows (confirm and error).
using System.Numerics;
using Engine;

public class CLoginManager
{
    public const string TransView = "ui_trans";
    public const string AlertView = "ui_sure_alertWin_com";
    public const string AlertErrorView = "ui_sure_alertWin_com_err";

    public static CLoginManager? m_instance;
    public static string logo_developers = "texture/logo_denglu";

    /// <summary>The transition view's object.</summary>
    public GameObject? m_uiGo;

    public CLoginManager() { }

    public static CLoginManager getInstance()
    {
        if (m_instance == null)
        {
            var inst = new CLoginManager();
            inst.m_uiGo = StartupViews.Instantiate(TransView);
            if (inst.m_uiGo != null)
            {
                inst.m_uiGo.Transform.SetParent(CCamera.m_inst?.uiMask?.Transform, false);
                inst.m_uiGo.Transform.LocalScale = Vector3.One;
                inst.m_uiGo.Name = TransView;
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
        StartupViews.SetTexture(GetGo("trans_bg"), background, 2);
        StartupViews.SetTexture(GetGo("trans_img"), image, 2);
        if (text != "") StartupViews.SetText(GetGo("trans_txt"), text);
    }

    public void SetTransTxt(string text) => StartupViews.SetText(GetGo("trans_txt"), text);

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
        if (StartupViews.Exists(AlertView)) return;
        if (StartupViews.Create(AlertView, AlertView, null) == null) return;
        StartupViews.SetText(StartupViews.Child(AlertView, "ui_noticeLb"), message);
        StartupViews.SetText(StartupViews.Child(AlertView, "ui_lblOK"), btnText);
        var ok = StartupViews.Child(AlertView, "ui_btnOk");
        StartupViews.SetClick(ok, _ => { StartupViews.Destroy(AlertView); okAction?.Invoke(null); });
        if (ok != null) ok.Transform.LocalPosition = cancelAction != null ? new Vector3(135, -100, 0) : new Vector3(0, -100, 0);
        var cancel = StartupViews.Child(AlertView, "ui_btnCancel");
        StartupViews.SetClick(cancel, _ => { StartupViews.Destroy(AlertView); cancelAction?.Invoke(null); });
        cancel?.SetActive(cancelAction != null);
    }

    /// <summary>The error window under the mask container; its button shows only when
    /// `GlobalPath.isShowErrorBtn` is set. A second call while one is shown does nothing.</summary>
    public void ShowAlertUIError(string message, string btnText, Action<GameObject?>? action)
    {
        if (StartupViews.Exists(AlertErrorView)) return;
        if (StartupViews.Create(AlertErrorView, AlertErrorView, "Container_Mask") == null) return;
        StartupViews.SetText(StartupViews.Child(AlertErrorView, "ui_noticeLb"), message);
        StartupViews.SetText(StartupViews.Child(AlertErrorView, "ui_lblOK"), btnText);
        var ok = StartupViews.Child(AlertErrorView, "ui_btnOk");
        ok?.SetActive(GlobalPath.isShowErrorBtn);
        StartupViews.SetClick(ok, _ => { StartupViews.Destroy(AlertErrorView); action?.Invoke(null); });
    }
}
