// Two clicks within `interval` (game time) are a double click: "HandleEvent" at once with the
// double-click id, then onDoubleClick. A lone click calls "HandleEvent" with the single-click id
// interval x 1.1 seconds later, unless a second click came first.
using Engine;

namespace Client.UI;

[ComponentType]
public class CDoubleClick : Behaviour
{
    public delegate void ObjectCallback(GameObject go);

    public float interval = 0.2f;
    public string targetKey = "";
    public string eventID = "";
    public ObjectCallback? onDoubleClick;
    public float mLastClickTime = float.NegativeInfinity;
    /// <summary>Not used.</summary>
    public bool isTriggerSingle;
    public string targetKeySingle = "";
    public string eventIDSingle = "";
    public bool mIsCancelSingle;

    void OnClick()
    {
        mIsCancelSingle = false;
        float now = Time.GameTime;
        if (now - mLastClickTime <= interval)
        {
            mIsCancelSingle = true;
            CancelInvoke(nameof(SingleClick));
            if (!string.IsNullOrEmpty(eventID)) UISend.HandleNow(eventID, new TEventData(GameObject, targetKey, null));
            onDoubleClick?.Invoke(GameObject);
        }
        mLastClickTime = now;
        if (!mIsCancelSingle) Invoke(nameof(SingleClick), interval * 1.1f);
    }

    void SingleClick()
    {
        if (!string.IsNullOrEmpty(eventIDSingle)) UISend.HandleNow(eventIDSingle, new TEventData(GameObject, targetKeySingle, null));
    }
}
