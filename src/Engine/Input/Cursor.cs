// The pointer's lock state as the game sets it; the window host applies it to the real pointer
// each frame, the headless host only keeps it.
namespace Engine;

public static class Cursor
{
    static CursorLockMode s_lockState;

    public static CursorLockMode LockState
    {
        get => s_lockState;
        set => s_lockState = value;
    }

    internal static void Reset() => s_lockState = CursorLockMode.None;
}
