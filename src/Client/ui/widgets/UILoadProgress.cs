// The loading view's bar: updateProgress sets the target, which the shown value reaches over the
// next frames (a bar that is ahead snaps back to it); at 1 or more it is full at once. The value
// goes to the toolkit progress bar of the view and, as a percentage, to its label "ui_lbPercent".
using Engine;
using Toolkit;

namespace Client.UI;

public class UILoadProgress : Behaviour
{
    /// <summary>Share of the distance to the target covered per frame.</summary>
    public const float Step = 0.25f;

    public float value;
    public float target;

    UIProgressBar? m_bar;
    UILabel? m_percent;
    bool m_found;

    public void updateProgress(float progress)
    {
        target = progress;
        if (value > target) value = target;
        if (target >= 1f) value = 1f;
        Show();
    }

    protected override void Update()
    {
        if (value >= target) return;
        value = Math.Min(target, value + Math.Max(0.01f, (target - value) * Step));
        if (value >= 1f) value = 1f;
        Show();
    }

    void Show()
    {
        if (!m_found)
        {
            m_found = true;
            m_bar = GetComponentInChildren<UIProgressBar>(true);
            m_percent = FindLabel(Transform, "ui_lbPercent");
        }
        float shown = Math.Clamp(value, 0f, 1f);
        if (m_bar != null) m_bar.value = shown;
        if (m_percent != null) m_percent.text = (int)Math.Round(shown * 100f) + "%";
    }

    static UILabel? FindLabel(Transform t, string name)
    {
        foreach (var child in t)
        {
            if (child.Name == name && child.GameObject.GetComponent<UILabel>() is { } label) return label;
            if (FindLabel(child, name) is { } deeper) return deeper;
        }
        return null;
    }
}
