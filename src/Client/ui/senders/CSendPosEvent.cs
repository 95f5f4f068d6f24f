// Remembers where the first touch began, and on a click queues [that point, targetKey]. Each
// click hands over an array of its own, so two clicks before the delivery keep their own data.
using System.Numerics;
using Engine;

namespace Client.UI;

[ComponentType]
public class CSendPosEvent : Behaviour
{
    public string targetKey = "";
    public string eventID = "";
    public bool triggerByThis = true;
    /// <summary>The value of the last click: [point, targetKey].</summary>
    public object[] param = ["", ""];
    public Vector3 mClickPos;
    public bool isClickPos;

    protected override void Update()
    {
        if (triggerByThis && InputMotion.DeviceInputDown(0))
        {
            mClickPos = InputMotion.DeviceInputPosition(0);
            isClickPos = true;
        }
    }

    void OnClick()
    {
        if (!triggerByThis || !isClickPos) return;
        param = [mClickPos, targetKey];
        UISend.Queue(eventID, param);
        isClickPos = false;
    }
}
