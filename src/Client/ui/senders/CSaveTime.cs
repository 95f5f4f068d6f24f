// Counts `time` down (game time) while triggered; once it has run out the event goes out on
// every second frame for as long as it stays triggered.
using Engine;

namespace Client.UI;

[ComponentType]
public class CSaveTime : Behaviour
{
    public float time;
    public string targetKey = "";
    public string eventID = "";
    public bool isTrigger = true;
    public bool isSend;

    protected override void Update()
    {
        if (!isTrigger) return;
        if (!isSend && time <= 0f)
        {
            isSend = true;
            UISend.Standard(this, eventID, targetKey);
        }
        else
        {
            isSend = false;
            time -= Time.DeltaTime;
        }
    }
}
