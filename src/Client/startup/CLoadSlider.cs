// The loading bar of the start-up (hot update, unpack, downloads): a view under the mask
// container with a tips text, a background texture and a bar that never goes back while open.
using System.Numerics;
using Engine;
using Client.UI;
using Client.Core.Services;

namespace Client.Startup;

public class CLoadSlider
{
    public static CLoadSlider? g_instance { get => ClientState.Current.Get<CLoadSlider>(); set => ClientState.Current.Set(value); }

    public string m_uiName = "ui_loadSlider";
    public float m_lastProgress;
    public UILoadProgress? m_uiLoadProgress;

    public CLoadSlider() { }

    public static CLoadSlider Instance => g_instance ??= new CLoadSlider();

    public bool Exists() => CMonUIManager.getInstance().getGameObject(m_uiName, m_uiName) != null;

    public void CreateLoadSliderUI()
    {
        if (Exists()) return;
        var go = CMonUIManager.getInstance().createUIByResource(m_uiName, m_uiName, UIContainer.MASK, null);
        if (go == null) return;
        go.Transform.LocalScale = Vector3.One;
        go.Transform.LocalPosition = Vector3.Zero;
        m_uiLoadProgress = go.GetComponentInChildren<UILoadProgress>(true) ?? go.AddComponent<UILoadProgress>();
    }

    public void CloseLoadSliderUI()
    {
        CMonUIManager.getInstance().destoryUI(m_uiName, null, null);
        m_uiLoadProgress = null;
        m_lastProgress = 0;
    }

    /// <summary>Hands the rate to the bar as it is.</summary>
    public void UpdateProgress(float rate)
    {
        if (m_uiLoadProgress != null) m_uiLoadProgress.updateProgress(rate);
    }

    /// <summary>current / total × rate, at most 1, never below the highest value shown since open.</summary>
    public void UpdateProgress(float current, float total, float rate)
    {
        float value = current / total * rate;
        if (value > 1f) value = 1f;
        else if (value < m_lastProgress) value = m_lastProgress;
        m_lastProgress = value;
        if (m_uiLoadProgress != null) m_uiLoadProgress.updateProgress(value);
    }

    public void SetTextTips(string text) => CLoginManager.SetText(Child("ui_lbTips"), text);

    public void SetTextureBg(string name, int loadType) => CLoginManager.SetTexture(Child("ui_bg"), name, loadType);

    public UILoadProgress? GetProgressComp() => m_uiLoadProgress != null ? m_uiLoadProgress : null;

    GameObject? Child(string name) => CMonUIManager.getInstance().getGameObject(name, m_uiName);
}
