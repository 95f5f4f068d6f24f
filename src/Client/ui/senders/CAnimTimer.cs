// A one-shot timer (game time): Trigger starts it from `time`; when it runs out (or is stopped)
// the standard event goes out and the onEnd callbacks run. Disabling a running timer stops it;
// an idle one stays quiet.
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CAnimTimer : Behaviour
{
    public float time;
    public string targetKey = "";
    public string eventID = "";
    public List<EventDelegate> onEnd = [];
    public bool isTrigger;
    public float curLeftTime;

    public void Trigger()
    {
        isTrigger = true;
        curLeftTime = time;
    }

    public void Pause() => isTrigger = false;

    public void resume() => isTrigger = true;

    public bool IsRunning() => isTrigger;

    public void Stop()
    {
        isTrigger = false;
        End();
    }

    void End()
    {
        if (!string.IsNullOrEmpty(eventID)) UISend.Standard(this, eventID, targetKey);
        EventDelegate.Execute(onEnd);
    }

    protected override void Update()
    {
        if (!isTrigger) return;
        curLeftTime -= Time.DeltaTime;
        if (curLeftTime > 0f) return;
        isTrigger = false;
        End();
    }

    protected override void OnDisable()
    {
        if (isTrigger) Stop();
    }
}
