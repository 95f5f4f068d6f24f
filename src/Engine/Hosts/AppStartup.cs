// Start-up work that runs once, before the first frame, in the order it was added (the client's
// boot chain plugs in here). A failing step is logged and the next one still runs.
namespace Engine;

public static class AppStartup
{
    static readonly List<Action> s_steps = [];

    public static void Add(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        lock (s_steps) s_steps.Add(step);
    }

    /// <summary>Runs every step once and forgets them (the hosts call this).</summary>
    public static void RunAll()
    {
        Action[] steps;
        lock (s_steps) { steps = [.. s_steps]; s_steps.Clear(); }
        foreach (var step in steps)
        {
            try { step(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Forgets every step (tests).</summary>
    public static void Clear()
    {
        lock (s_steps) s_steps.Clear();
    }
}
