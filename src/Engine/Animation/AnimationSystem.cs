// Drives the enabled Animation and Animator components once a frame, before LateUpdate, by the
// frame's game time, so LateUpdate code sees this frame's pose.
namespace Engine;

internal static class AnimationSystem
{
    static readonly List<Behaviour> s_active = new(64);
    static bool s_hooked;

    public static void Add(Behaviour b)
    {
        if (!s_hooked)
        {
            s_hooked = true;
            FrameLoop.AddCallback(FramePhase.PreLateUpdate, Tick);
        }
        if (!s_active.Contains(b)) s_active.Add(b);
    }

    public static void Remove(Behaviour b) => s_active.Remove(b);

    static void Tick()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < s_active.Count; i++)
        {
            var b = s_active[i];
            try
            {
                if (b is Animation a) a.Tick(dt);
                else if (b is Animator an) an.Update(dt);
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
