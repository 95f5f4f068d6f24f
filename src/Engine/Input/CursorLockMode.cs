// Whether the window keeps the pointer: free, or locked (hidden, held in the window, still
// reporting movement through the mouse axes).
namespace Engine;

public enum CursorLockMode
{
    None = 0,
    Locked = 1,
}
