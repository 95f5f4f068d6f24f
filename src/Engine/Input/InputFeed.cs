// The one way input gets in: the window host feeds it every frame from the real devices, and
// tests feed it the same way. Nothing here is seen by readers until Input.Sample() turns the
// fed state into the frame's state.
using System.Numerics;

namespace Engine;

public static class InputFeed
{
    /// <summary>Presses or releases a key (mouse buttons are KeyCode.Mouse0..Mouse6). A press and
    /// a release between two frames are both seen: down and up in the same frame. Like a keyboard
    /// without an input method, a press of a printable key also types its character (letters in
    /// capitals while Shift is held, keypad digits as digits, Backspace as '\b') into <see cref="Input.InputString"/>.</summary>
    public static void SetKey(KeyCode key, bool down)
    {
        if (down && !Input.GetFedKey(key)) Input.TypeKey(key);
        Input.FeedKey((int)key, down);
    }

    /// <summary>Presses or releases a key without typing: for a host that feeds the system's own
    /// character stream through <see cref="AddCharacter"/>.</summary>
    public static void SetKeyState(KeyCode key, bool down) => Input.FeedKey((int)key, down);

    /// <summary>Holds or lets go of a key for scripted input (demos, window tests): while held the
    /// key reads as down whatever the device reports.</summary>
    public static void HoldKey(KeyCode key, bool held) => Input.HoldKey((int)key, held);

    /// <summary>Adds one typed character (a Unicode code point) to this frame's text; '\b' is a
    /// Backspace. Other control characters and invalid code points are ignored.</summary>
    public static void AddCharacter(int codePoint) => Input.FeedCharacter(codePoint);

    /// <summary>Adds typed text, character by character.</summary>
    public static void AddText(string text)
    {
        foreach (var rune in text.EnumerateRunes()) Input.FeedCharacter(rune.Value);
    }

    /// <summary>Presses or releases mouse button 0..6 (0 left, 1 right, 2 middle).</summary>
    public static void SetMouseButton(int button, bool down)
    {
        if ((uint)button <= 6) Input.FeedKey((int)KeyCode.Mouse0 + button, down);
    }

    /// <summary>Pointer position in pixels from the bottom left of the screen.</summary>
    public static void SetMousePosition(Vector2 position) => Input.FeedMouse(position);

    /// <summary>Adds wheel movement in notches (positive away from the user).</summary>
    public static void AddScroll(float notches) => Input.FeedScroll(notches);

    /// <summary>Reports a finger: Began for a new one, Moved or Stationary while it is down,
    /// Ended or Canceled when it lifts. Seen only in the phone profiles.</summary>
    public static void SetTouch(int fingerId, TouchPhase phase, Vector2 position) => Input.FeedTouch(fingerId, phase, position);

    /// <summary>Forgets every fed finger at once (no Ended is reported).</summary>
    public static void ClearTouches() => Input.FeedClearTouches();

    /// <summary>Releases everything and forgets all state (tests).</summary>
    public static void Reset() => Input.ResetAll();
}
