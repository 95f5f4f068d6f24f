// A tip line that hides itself: ShowTips shows the text for a number of seconds (negative: until
// the next ShowTips), then clears the text and deactivates its object.
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CBottomTips : Behaviour
{
    public float duration;
    public Transform? m_transform;
    public UILabel? m_label;
    public float m_flifeTime_buf;

    public void ShowTips(string? text, float seconds)
    {
        GameObject.SetActive(true);
        m_transform ??= Transform;
        if (m_label == null) m_label = GetComponent<UILabel>();
        duration = seconds;
        m_flifeTime_buf = 0f;
        if (m_label != null) m_label.text = text ?? "";
    }

    protected override void Update()
    {
        m_flifeTime_buf += Time.DeltaTime;
        if (duration >= 0f && duration < m_flifeTime_buf)
        {
            if (m_label != null) m_label.text = "";
            GameObject.SetActive(false);
        }
    }
}
