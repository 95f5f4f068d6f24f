// Application life cycle: quitting (which the window's close button may be refused), pause and
// focus notifications, frame-rate wishes. Device facts and folders live in Platform and Folders.
namespace Engine;

public static class Application
{
    static bool s_quitRequested;
    static bool s_paused;
    static bool s_focused = true;

    /// <summary>The device runs short of memory (raised by the platform profile, on the main thread).</summary>
    public static event Action? LowMemory;

    /// <summary>Delivers a low-memory notification to its handlers; a failing handler is logged and the rest still run.</summary>
    public static void RaiseLowMemory()
    {
        var handlers = LowMemory;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Asked by RequestClose; any handler returning false keeps the program running.</summary>
    public static event Func<bool>? WantsToQuit;

    /// <summary>Raised once when the program quits (after OnApplicationQuit on the behaviours).</summary>
    public static event Action? Quitting;

    /// <summary>True once Quit went through; the host leaves its loop after the current frame.</summary>
    public static bool IsQuitRequested => s_quitRequested;

    /// <summary>True while the engine runs frames (false once quitting).</summary>
    public static bool IsPlaying => !s_quitRequested;

    public static bool IsPaused => s_paused;
    public static bool IsFocused => s_focused;

    /// <summary>Frames per second the host aims for; −1 lets it choose (default).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Keep running frames while the window has no focus.</summary>
    public static bool RunInBackground { get; set; }

    /// <summary>The program's own request to quit: always goes through. Behaviours of active
    /// objects get OnApplicationQuit, then Quitting is raised; later calls do nothing.</summary>
    public static void Quit()
    {
        if (s_quitRequested) return;
        s_quitRequested = true;
        ForEachActiveBehaviour(b => b.RunApplicationQuit());
        var handlers = Quitting;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>What the window's close button calls: asks the WantsToQuit handlers and quits only
    /// when none refuses. Returns whether the program is quitting. A handler that throws is
    /// logged and counts as agreeing.</summary>
    public static bool RequestClose()
    {
        if (s_quitRequested) return true;
        var handlers = WantsToQuit;
        if (handlers is not null)
        {
            bool allow = true;
            foreach (var h in handlers.GetInvocationList())
            {
                try { allow &= ((Func<bool>)h)(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            if (!allow) return false;
        }
        Quit();
        return true;
    }

    /// <summary>The host reports pausing (e.g. minimised) or resuming; OnApplicationPause goes to
    /// every active and enabled behaviour when the state changes.</summary>
    public static void SetPause(bool paused)
    {
        if (s_paused == paused) return;
        s_paused = paused;
        ForEachActiveBehaviour(b => b.RunApplicationPause(paused));
    }

    /// <summary>The host reports gaining or losing focus; OnApplicationFocus as for SetPause.</summary>
    public static void SetFocus(bool focused)
    {
        if (s_focused == focused) return;
        s_focused = focused;
        ForEachActiveBehaviour(b => b.RunApplicationFocus(focused));
    }

    static void ForEachActiveBehaviour(Action<Behaviour> call)
    {
        var targets = new List<Behaviour>();
        SceneManager.VisitObjects(false, go =>
        {
            foreach (var c in go._components)
                if (c is Behaviour b && b.IsActiveAndEnabled) targets.Add(b);
            return true;
        });
        foreach (var b in targets)
        {
            if (!b.IsActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal static void Reset()
    {
        s_quitRequested = false;
        s_paused = false;
        s_focused = true;
        TargetFrameRate = -1;
        RunInBackground = false;
        WantsToQuit = null;
        Quitting = null;
        LowMemory = null;
    }
}
