// Hooks the interface subsystem into the start-up chain: the window manager among the core
// managers, the input state first in the main tick, and the re-login drop of both.
public static class UIStartup
{
    /// <summary>Call once at start-up (again after the seams were reset).</summary>
    public static void Install()
    {
        StartupSeams.SetManager("CMonUIManager", () => CMonUIManager.getInstance());
        StartupSeams.InputMotionUpdate = InputMotion.Update;
        var previous = StartupSeams.DropLaterSingletons;
        StartupSeams.DropLaterSingletons = () =>
        {
            previous();
            CMonUIManager.g_instance = null;
        };
    }
}
