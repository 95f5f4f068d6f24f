// Input as the game sees it in one frame: keys and mouse buttons (held, down this frame, up
// this frame), the pointer, the wheel, named axes and touches. Input.Sample() runs once early
// in every frame and turns what was fed through InputFeed into this frame's state.
//
// Desktop profiles (Windows, Editor): the mouse is the pointer and the touch list is empty.
// Phone profiles (Android, iPhone): the left and right mouse buttons become touches 0 and 1
// (Began on press, Moved or Stationary while held, Ended on release), besides any fed touches.
// Sampling allocates nothing.
using System.Numerics;
using System.Text;

namespace Engine;

public static class Input
{
    const int KeySlots = 512;
    const int MaxTouches = 10;
    // Mouse axes report pixels scaled as the usual engine defaults do (0.1 per pixel, 0.1 per notch).
    const float MouseSensitivity = 0.1f;
    const float AxisSensitivity = 3f, AxisGravity = 3f;
    const float MultiTapSeconds = 0.5f, MultiTapPixels = 40f;

    // Fed state.
    static readonly bool[] s_fed = new bool[KeySlots];
    static readonly bool[] s_pressLatch = new bool[KeySlots];
    static readonly bool[] s_releaseLatch = new bool[KeySlots];
    static Vector2 s_fedMouse;
    static bool s_mouseFed;
    static float s_fedScroll;
    static readonly StringBuilder s_fedText = new();
    static string s_inputString = "";

    // This frame's state.
    static readonly bool[] s_held = new bool[KeySlots];
    static readonly bool[] s_down = new bool[KeySlots];
    static readonly bool[] s_up = new bool[KeySlots];
    static bool s_anyKey, s_anyKeyDown;
    static Vector2 s_mouse, s_mouseDelta;
    static bool s_mouseSampled;
    static float s_scroll;
    static float s_horizontal, s_vertical;

    // Touches.
    struct Finger
    {
        public int Id;
        public Vector2 Position, Reported;
        public TouchPhase Pending;
        public bool BeganPending, RemoveAtNextSample;
        public int TapCount;
    }
    static readonly Finger[] s_fingers = new Finger[MaxTouches];
    static int s_fingerCount;
    static readonly Touch[][] s_touchViews = MakeViews();
    static int s_touchCount;
    static float s_clock, s_lastTapEnd = float.NegativeInfinity;
    static Vector2 s_lastTapPosition;
    static int s_lastTapCount;

    static Touch[][] MakeViews()
    {
        var views = new Touch[MaxTouches + 1][];
        for (int i = 0; i <= MaxTouches; i++) views[i] = new Touch[i];
        return views;
    }

    // ---- reading ----------------------------------------------------------------------------

    public static bool GetKey(KeyCode key) => Read(s_held, key);
    public static bool GetKeyDown(KeyCode key) => Read(s_down, key);
    public static bool GetKeyUp(KeyCode key) => Read(s_up, key);

    /// <summary>Any key or mouse button is held.</summary>
    public static bool AnyKey => s_anyKey;
    /// <summary>Any key or mouse button went down this frame.</summary>
    public static bool AnyKeyDown => s_anyKeyDown;

    public static bool GetMouseButton(int button) => MouseRead(s_held, button);
    public static bool GetMouseButtonDown(int button) => MouseRead(s_down, button);
    public static bool GetMouseButtonUp(int button) => MouseRead(s_up, button);

    /// <summary>Text typed since the previous frame (any Unicode characters, in order; "" when
    /// none). A Backspace press (and each of its repeats) is '\b' in its place among the
    /// characters; the other editing keys (Delete, Return, arrows) are keys only.</summary>
    public static string InputString => s_inputString;

    /// <summary>Pointer in pixels from the bottom left; z is 0.</summary>
    public static Vector3 MousePosition => new(s_mouse, 0f);
    /// <summary>Wheel movement this frame in notches (y; x stays 0).</summary>
    public static Vector2 MouseScrollDelta => new(0f, s_scroll);
    /// <summary>Pointer movement this frame in pixels.</summary>
    public static Vector2 MouseDelta => s_mouseDelta;

    /// <summary>"Horizontal" and "Vertical" (arrows or WASD, eased toward the keys' value),
    /// "Mouse X", "Mouse Y" and "Mouse ScrollWheel". Unknown names give 0 and an error.</summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Horizontal" => s_horizontal,
        "Vertical" => s_vertical,
        _ => GetAxisRaw(axisName),
    };

    /// <summary>Like <see cref="GetAxis"/> without easing: -1, 0 or 1 for the key axes.</summary>
    public static float GetAxisRaw(string axisName)
    {
        switch (axisName)
        {
            case "Horizontal": return RawHorizontal();
            case "Vertical": return RawVertical();
            case "Mouse X": return s_mouseDelta.X * MouseSensitivity;
            case "Mouse Y": return s_mouseDelta.Y * MouseSensitivity;
            case "Mouse ScrollWheel": return s_scroll * MouseSensitivity;
            default:
                Debug.LogError($"Input axis \"{axisName}\" is not set up");
                return 0f;
        }
    }

    /// <summary>Fingers on the screen this frame (always 0 in the desktop profiles).</summary>
    public static int TouchCount => s_touchCount;

    /// <summary>This frame's touch <paramref name="index"/> (0 .. TouchCount-1).</summary>
    public static Touch GetTouch(int index)
    {
        if ((uint)index < (uint)s_touchCount) return s_touchViews[s_touchCount][index];
        Debug.LogError($"Input.GetTouch: index {index} out of range (touch count {s_touchCount})");
        return default;
    }

    /// <summary>This frame's touches. The array is reused: read it within the frame.</summary>
    public static Touch[] Touches => s_touchViews[s_touchCount];

    /// <summary>When false, only the first finger is reported.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>In the phone profiles, whether the mouse-button queries still answer (the
    /// buttons double as touches 0 and 1). Desktop profiles always answer.</summary>
    public static bool SimulateMouseWithTouches { get; set; } = true;

    static bool Read(bool[] state, KeyCode key)
    {
        int i = (int)key;
        if ((uint)i >= KeySlots) return false;
        if (key >= KeyCode.Mouse0 && key <= KeyCode.Mouse6 && !MouseVisible) return false;
        return state[i];
    }

    static bool MouseRead(bool[] state, int button) =>
        (uint)button <= 6 && MouseVisible && state[(int)KeyCode.Mouse0 + button];

    static bool MouseVisible => !Platform.IsMobile || SimulateMouseWithTouches;

    static float RawHorizontal() =>
        (s_held[(int)KeyCode.RightArrow] || s_held[(int)KeyCode.D] ? 1f : 0f)
        - (s_held[(int)KeyCode.LeftArrow] || s_held[(int)KeyCode.A] ? 1f : 0f);

    static float RawVertical() =>
        (s_held[(int)KeyCode.UpArrow] || s_held[(int)KeyCode.W] ? 1f : 0f)
        - (s_held[(int)KeyCode.DownArrow] || s_held[(int)KeyCode.S] ? 1f : 0f);

    // ---- sampling ---------------------------------------------------------------------------

    /// <summary>Turns the fed state into this frame's state, with the frame's unscaled delta.</summary>
    public static void Sample() => Sample(CurrentDelta());

    static float CurrentDelta() => Time.UnscaledDeltaTime;

    /// <summary>Turns the fed state into this frame's state; <paramref name="deltaTime"/> is the
    /// frame's unscaled duration in seconds (axis easing, touch times).</summary>
    public static void Sample(float deltaTime)
    {
        if (!(deltaTime >= 0f)) deltaTime = 0f;
        s_clock += deltaTime;

        bool anyKey = false, anyDown = false;
        for (int i = 0; i < KeySlots; i++)
        {
            bool down = s_pressLatch[i], up = s_releaseLatch[i];
            s_held[i] = s_fed[i];
            s_down[i] = down;
            s_up[i] = up;
            s_pressLatch[i] = s_releaseLatch[i] = false;
            anyKey |= s_held[i];
            anyDown |= down;
        }
        s_anyKey = anyKey;
        s_anyKeyDown = anyDown;

        var mouse = s_mouseFed ? s_fedMouse : s_mouse;
        s_mouseDelta = s_mouseSampled ? mouse - s_mouse : Vector2.Zero;
        s_mouse = mouse;
        s_mouseSampled |= s_mouseFed;
        s_scroll = s_fedScroll;
        s_fedScroll = 0f;
        // a new string only in frames with typing
        if (s_fedText.Length > 0) { s_inputString = s_fedText.ToString(); s_fedText.Clear(); }
        else s_inputString = "";

        s_horizontal = Ease(s_horizontal, RawHorizontal(), deltaTime);
        s_vertical = Ease(s_vertical, RawVertical(), deltaTime);

        SampleTouches(deltaTime);
    }

    static float Ease(float value, float target, float dt)
    {
        if (target == 0f)
        {
            float step = AxisGravity * dt;
            return Math.Abs(value) <= step ? 0f : value - MathF.Sign(value) * step;
        }
        if (value != 0f && MathF.Sign(value) != MathF.Sign(target)) value = 0f; // snap on reversal
        float s = AxisSensitivity * dt;
        return Math.Abs(target - value) <= s ? target : value + MathF.Sign(target - value) * s;
    }

    static void SampleTouches(float dt)
    {
        // Fingers that ended last frame are gone now.
        int n = 0;
        for (int i = 0; i < s_fingerCount; i++)
            if (!s_fingers[i].RemoveAtNextSample) s_fingers[n++] = s_fingers[i];
        s_fingerCount = n;

        if (!Platform.IsMobile)
        {
            s_fingerCount = 0;
            s_touchCount = 0;
            return;
        }

        // The phone profiles turn the left and right mouse buttons into touches 0 and 1.
        for (int b = 0; b < 2; b++)
        {
            int k = (int)KeyCode.Mouse0 + b;
            if (s_down[k]) FeedTouch(b, TouchPhase.Began, s_mouse);
            if (s_held[k] && !s_down[k] && s_mouseDelta != Vector2.Zero) FeedTouch(b, TouchPhase.Moved, s_mouse);
            if (s_up[k]) FeedTouch(b, TouchPhase.Ended, s_mouse);
        }

        int limit = MultiTouchEnabled ? s_fingerCount : Math.Min(1, s_fingerCount);
        var view = s_touchViews[limit];
        for (int i = 0; i < limit; i++)
        {
            ref var f = ref s_fingers[i];
            TouchPhase phase;
            Vector2 delta;
            if (f.BeganPending)
            {
                f.BeganPending = false;
                phase = TouchPhase.Began;
                delta = Vector2.Zero;
                if (f.Pending == TouchPhase.Moved) f.Pending = TouchPhase.Stationary;
                f.TapCount = s_clock - s_lastTapEnd <= MultiTapSeconds && Vector2.Distance(f.Position, s_lastTapPosition) <= MultiTapPixels
                    ? s_lastTapCount + 1 : 1;
            }
            else
            {
                phase = f.Pending;
                delta = f.Position - f.Reported;
                if (phase == TouchPhase.Moved) f.Pending = TouchPhase.Stationary;
            }
            if (phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                f.RemoveAtNextSample = true;
                if (phase == TouchPhase.Ended) { s_lastTapEnd = s_clock; s_lastTapPosition = f.Position; s_lastTapCount = f.TapCount; }
            }
            f.Reported = f.Position;
            view[i] = new Touch
            {
                FingerId = f.Id, Position = f.Position, DeltaPosition = delta,
                DeltaTime = phase == TouchPhase.Began ? 0f : dt, TapCount = f.TapCount, Phase = phase,
            };
        }
        // Fingers beyond the single-touch limit still advance their state.
        for (int i = limit; i < s_fingerCount; i++)
        {
            ref var f = ref s_fingers[i];
            f.BeganPending = false;
            if (f.Pending is TouchPhase.Ended or TouchPhase.Canceled) f.RemoveAtNextSample = true;
            else f.Pending = TouchPhase.Stationary;
            f.Reported = f.Position;
        }
        s_touchCount = limit;
    }

    // ---- feeding (through InputFeed) --------------------------------------------------------

    // Keys held by scripted input: the device's "up" does not release them.
    static readonly bool[] s_scriptHeld = new bool[KeySlots];

    internal static void HoldKey(int i, bool held)
    {
        if ((uint)i >= KeySlots) return;
        s_scriptHeld[i] = false;
        FeedKey(i, held);
        s_scriptHeld[i] = held;
    }

    internal static void FeedKey(int i, bool down)
    {
        if ((uint)i >= KeySlots) return;
        if (!down && s_scriptHeld[i]) return;
        if (down && !s_fed[i]) s_pressLatch[i] = true;
        if (!down && s_fed[i]) s_releaseLatch[i] = true;
        s_fed[i] = down;
    }

    internal static bool GetFedKey(KeyCode key) => (uint)key < KeySlots && s_fed[(int)key];

    // The character a plain keyboard types for a key press, if any.
    internal static void TypeKey(KeyCode key)
    {
        int k = (int)key;
        if (key == KeyCode.Backspace) s_fedText.Append('\b');
        else if (k is >= 32 and < 127)
        {
            char c = (char)k;
            bool shift = s_fed[(int)KeyCode.LeftShift] || s_fed[(int)KeyCode.RightShift];
            if (shift && c is >= 'a' and <= 'z') c = char.ToUpperInvariant(c);
            s_fedText.Append(c);
        }
        else if (key >= KeyCode.Keypad0 && key <= KeyCode.Keypad9) s_fedText.Append((char)('0' + (key - KeyCode.Keypad0)));
    }

    internal static void FeedCharacter(int codePoint)
    {
        if (!Rune.IsValid(codePoint)) return;
        var rune = new Rune(codePoint);
        if (Rune.IsControl(rune) && codePoint != '\b') return;
        Span<char> buf = stackalloc char[2];
        int n = rune.EncodeToUtf16(buf);
        s_fedText.Append(buf[..n]);
    }

    internal static void FeedMouse(Vector2 p)
    {
        s_fedMouse = p;
        s_mouseFed = true;
    }

    internal static void FeedScroll(float notches)
    {
        if (float.IsFinite(notches)) s_fedScroll += notches;
    }

    internal static void FeedTouch(int id, TouchPhase phase, Vector2 position)
    {
        int slot = -1;
        for (int i = 0; i < s_fingerCount; i++)
            if (s_fingers[i].Id == id && !s_fingers[i].RemoveAtNextSample) { slot = i; break; }

        if (slot < 0)
        {
            if (phase is TouchPhase.Ended or TouchPhase.Canceled) return; // a finger we never saw
            if (s_fingerCount == MaxTouches) return;
            s_fingers[s_fingerCount++] = new Finger
            {
                Id = id, Position = position, Reported = position, Pending = TouchPhase.Stationary, BeganPending = true,
            };
            return;
        }

        ref var f = ref s_fingers[slot];
        f.Position = position;
        if (f.Pending is TouchPhase.Ended or TouchPhase.Canceled) return; // the lift is reported first
        switch (phase)
        {
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                f.Pending = phase;
                break;
            case TouchPhase.Moved:
                f.Pending = TouchPhase.Moved;
                break;
            default:
                if (f.Position != f.Reported) f.Pending = TouchPhase.Moved;
                break;
        }
    }

    internal static void FeedClearTouches()
    {
        s_fingerCount = 0;
        s_touchCount = 0;
    }

    internal static void ResetAll()
    {
        Array.Clear(s_fed); Array.Clear(s_scriptHeld); Array.Clear(s_pressLatch); Array.Clear(s_releaseLatch);
        Array.Clear(s_held); Array.Clear(s_down); Array.Clear(s_up);
        s_anyKey = s_anyKeyDown = false;
        s_fedMouse = s_mouse = s_mouseDelta = Vector2.Zero;
        s_mouseFed = s_mouseSampled = false;
        s_fedScroll = s_scroll = 0f;
        s_fedText.Clear();
        s_inputString = "";
        s_horizontal = s_vertical = 0f;
        s_fingerCount = s_touchCount = 0;
        s_clock = 0f;
        s_lastTapEnd = float.NegativeInfinity;
        s_lastTapCount = 0;
        MultiTouchEnabled = true;
        SimulateMouseWithTouches = true;
        Cursor.Reset();
    }
}
