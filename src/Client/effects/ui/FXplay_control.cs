// Replays an effect object every few seconds (effect previews): off and on again, and every
// active delay component under it runs its start step once more.
using Engine;

namespace Client.Effects;

[ComponentType]
public class FXplay_control : Behaviour
{
    public const string DelayComponent = "Delay";

    public GameObject? taget;
    public float replaytime = 3f;
    public bool isloop;
    public float rotate1;
    public float temptime;

    readonly List<Behaviour> m_behaviours = [];

    public void Replay()
    {
        if (taget == null) return;
        taget.SetActive(false);
        taget.SetActive(true);
        taget.GetComponentsInChildren(false, m_behaviours);
        foreach (var b in m_behaviours)
            if (b.GetType().Name == DelayComponent && b.IsActiveAndEnabled) b.Invoke("Start", 0f);
        m_behaviours.Clear();
    }

    protected override void Update()
    {
        if (!isloop) return;
        if (temptime < replaytime) temptime += Time.DeltaTime;
        else
        {
            temptime = 0f;
            Replay();
        }
    }
}
