// The loading view's bar: updateProgress sets the target, which the slider creeps toward at
// m_interval progress units a second (it may pass the target by one step; the next report sets
// it back, and a slider ahead of a report is set straight back to it). At a report of 1 or more
// the bar is full at once. The percentage goes to the label "ui_loadLb" of the view
// "ui_loadSlider", with two decimals in the invariant culture's percent form ("50.00 %").
using System.Globalization;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class UILoadProgress : Behaviour
{
    public const string ViewName = "ui_loadSlider";
    public const string LabelName = "ui_loadLb";

    public static float INTERVAL = 1.5f;

    public bool IsActive = true;
    public UISlider? m_slider;
    public UILabel? m_lblLoad;
    public float m_nowProgress;
    public float m_interval;

    protected override void Awake()
    {
        if (m_interval == 0f) m_interval = INTERVAL;
    }

    protected override void Start()
    {
        if (m_slider == null) m_slider = GetComponentInChildren<UISlider>(true);
        if (m_slider != null) m_slider.Set(m_nowProgress, true);
        m_lblLoad = CMonUIManager.getInstance().getComponent(LabelName, ViewName, "UILabel") as UILabel;
    }

    public void updateProgress(float progress)
    {
        m_nowProgress = progress;
        if (m_slider == null) return;
        if (m_slider.value > progress) m_slider.value = progress;
        if (progress >= 1f && m_lblLoad != null)
        {
            m_slider.value = 1f;
            m_lblLoad.text = Percent(m_slider.value);
        }
    }

    public void SetInterval(float speed) => m_interval = speed;

    public void ResetInterval() => m_interval = INTERVAL;

    protected override void Update()
    {
        if (!IsActive || m_slider == null || m_slider.value >= m_nowProgress) return;
        m_slider.value += m_interval * Time.DeltaTime;
        if (m_lblLoad != null) m_lblLoad.text = Percent(m_slider.value);
    }

    /// <summary>The share as a percentage with two decimals ("{0:P}" in the invariant culture).</summary>
    public static string Percent(float share) => string.Format(CultureInfo.InvariantCulture, "{0:P}", share);
}
