// The game's one view of touches, pointer axes and movement keys. Everything is static: the
// per-frame driver calls Update first in every frame, which detects the clicks of touches 0 and
// 1 (they hold for the rest of the frame); everything else is asked on demand.
//
// Index rule: a query for touch `index` answers only while exactly index + 1 fingers are on the
// screen, so touch 0 is seen only with one finger down and touch 1 only with two. The touches
// come from the engine's touch list (on the phone profiles the mouse buttons feed it; on the
// desktop profiles it stays empty and only the pointer axes and keys answer).
//
// Positions are screen pixels from the bottom left; a position as a 3D vector has z = 0.
// Nothing here allocates.
using System.Numerics;
using Engine;
using Client.Core.Services;

namespace Client.UI;

public class InputMotion
{
    public static float deadZoom { get => States.deadZoom; set => States.deadZoom = value; }
    public static Vector2 pos_screenTouch { get => States.pos_screenTouch; set => States.pos_screenTouch = value; }
    public static float touchDeltaZoom { get => States.touchDeltaZoom; set => States.touchDeltaZoom = value; }
    public static float deadzoom_double_buffer { get => States.deadzoom_double_buffer; set => States.deadzoom_double_buffer = value; }
    public static float time_buffer { get => States.time_buffer; set => States.time_buffer = value; }
    public static bool ifClicked { get => States.ifClicked; set => States.ifClicked = value; }
    public static int click_time { get => States.click_time; set => States.click_time = value; }
    public static Vector3 posClick0 { get => States.posClick0; set => States.posClick0 = value; }
    public static float deltaClick0 { get => States.deltaClick0; set => States.deltaClick0 = value; }
    public static Vector3 posClick1 { get => States.posClick1; set => States.posClick1 = value; }
    public static float deltaClick1 { get => States.deltaClick1; set => States.deltaClick1 = value; }
    public static bool isClick0 { get => States.isClick0; set => States.isClick0 = value; }
    public static bool isClick1 { get => States.isClick1; set => States.isClick1 = value; }
    public static float clickInterval { get => States.clickInterval; set => States.clickInterval = value; }
    public static float clickMovement { get => States.clickMovement; set => States.clickMovement = value; }

    // ---- touches ----------------------------------------------------------------------------

    /// <summary>Touch `index` when exactly index + 1 touches are down.</summary>
    static bool TryTouch(int index, out Touch touch)
    {
        if (index >= 0 && Input.TouchCount == index + 1)
        {
            touch = Input.GetTouch(index);
            return true;
        }
        touch = default;
        return false;
    }

    static Vector3 ToVector3(Vector2 v) => new(v.X, v.Y, 0f);

    public static bool TouchInput() => Input.TouchCount > 0;

    public static bool TouchInputDown(int index)
    {
        if (!TryTouch(index, out var t) || t.Phase != TouchPhase.Began) return false;
        pos_screenTouch = t.Position;
        return true;
    }

    public static bool DeviceInputDown(int index) => TouchInputDown(index);

    public static bool DeviceInputUp(int index) => TryTouch(index, out var t) && t.Phase == TouchPhase.Ended;

    public static bool TouchInputMove(int index) => TryTouch(index, out var t) && t.Phase == TouchPhase.Moved;

    public static bool DeviceInputMove(int index) => TouchInputMove(index);

    public static Vector3 TouchPosition(int index) => TryTouch(index, out var t) ? ToVector3(t.Position) : Vector3.Zero;

    public static Vector3 DeviceInputPosition(int index) => TouchPosition(index);

    public static Vector3 TouchDownPosition => new(pos_screenTouch.X, pos_screenTouch.Y, 0f);

    public static Vector3 DevicePosition => TouchPosition(0);

    public static Vector3 DeviceDeltaPosition() => TryTouch(0, out var t) ? ToVector3(t.DeltaPosition) : Vector3.Zero;

    public static float TouchDeltaLeftRight() =>
        TryTouch(0, out var t) ? Math.Clamp(t.DeltaPosition.X / touchDeltaZoom, -1f, 1f) : 0f;

    public static float TouchDeltaUpDown() =>
        TryTouch(0, out var t) ? Math.Clamp(t.DeltaPosition.Y / touchDeltaZoom, -1f, 1f) : 0f;

    /// <summary>Two-finger spread of this frame: positive apart, negative together.</summary>
    public static float GetMovDelta()
    {
        if (Input.TouchCount < 2) return 0f;
        var t0 = Input.GetTouch(0);
        if (t0.Phase == TouchPhase.Ended) return 0f;
        Vector2 pos0 = Vector2.Zero, delta0 = Vector2.Zero;
        if (t0.Phase == TouchPhase.Moved)
        {
            pos0 = t0.Position;
            delta0 = t0.DeltaPosition;
        }
        var t1 = Input.GetTouch(1);
        if (t1.Phase == TouchPhase.Ended || t1.Phase != TouchPhase.Moved) return 0f;
        Vector2 pos1 = t1.Position, delta1 = t1.DeltaPosition;
        float x = pos0.X > pos1.X ? delta0.X : delta1.X;
        float y = pos0.Y > pos1.Y ? delta0.Y : delta1.Y;
        return x + y;
    }

    public static float MoveDelta_touch => GetMovDelta();

    // ---- double taps ------------------------------------------------------------------------

    static void ResetDoubleTap()
    {
        time_buffer = 0f;
        click_time = 0;
        ifClicked = false;
    }

    /// <summary>A second tap of touch `index` within the window after the first (game time).
    /// Counts time only in the frames it is called in, so call it every frame.</summary>
    public static bool DeviceInputDoubleDown(int index)
    {
        if (DeviceInputDown(index))
        {
            click_time += 1;
            ifClicked = true;
        }
        if (ifClicked)
        {
            time_buffer += Time.DeltaTime;
            if (time_buffer > deadzoom_double_buffer)
            {
                ResetDoubleTap();
                return false;
            }
        }
        if (click_time >= 2)
        {
            ResetDoubleTap();
            return true;
        }
        return false;
    }

    /// <summary>True in every frame with a touch down once a first tap was seen, until a gap
    /// longer than the window without touches restarts the window.</summary>
    public static bool TouchInputDoubleDown()
    {
        if (TouchInputDown(0) && !ifClicked) ifClicked = true;
        if (!ifClicked) return false;
        time_buffer += Time.DeltaTime;
        if (time_buffer > deadzoom_double_buffer)
        {
            time_buffer = 0f;
            return false;
        }
        if (TouchInput())
        {
            time_buffer = 0f;
            return true;
        }
        return false;
    }

    // ---- clicks -----------------------------------------------------------------------------

    /// <summary>Once a frame, first thing: detects the clicks of touches 0 and 1.</summary>
    public static void Update()
    {
        var s = States;
        DetectClick(0, ref s.posClick0, ref s.deltaClick0, ref s.isClick0);
        DetectClick(1, ref s.posClick1, ref s.deltaClick1, ref s.isClick1);
    }

    static void DetectClick(int i, ref Vector3 posClick, ref float deltaClick, ref bool isClick)
    {
        isClick = false;
        if (DeviceInputDown(i))
        {
            posClick = DeviceInputPosition(i);
            deltaClick = Time.RealtimeSinceStartup;
        }
        if (DeviceInputUp(i))
        {
            float now = Time.RealtimeSinceStartup;
            if (Math.Abs(now - deltaClick) < clickInterval && Vector3.Distance(DeviceInputPosition(i), posClick) < clickMovement)
                isClick = true;
        }
    }

    public static bool DeviceInputClick(int index) => index switch
    {
        1 => isClick1,
        0 => isClick0,
        _ => false,
    };

    public static bool IsClick0 => isClick0;
    public static bool IsClick1 => isClick1;

    // ---- pointer and keys -------------------------------------------------------------------

    // The names cross over: the vertical property reads the sideways pointer motion.
    public static float DeviceGetAxisVertical => Input.GetAxis("Mouse X");
    public static float DeviceGetAxisHorizontal => Input.GetAxis("Mouse Y");

    public static bool DeviceKeyInputUp => Input.GetKeyDown(KeyCode.W) || Input.GetKeyDown(KeyCode.UpArrow);
    public static bool DeviceKeyInputDown => Input.GetKeyDown(KeyCode.S) || Input.GetKeyDown(KeyCode.DownArrow);
    public static bool DeviceKeyInputLeft => Input.GetKeyDown(KeyCode.A) || Input.GetKeyDown(KeyCode.LeftArrow);
    public static bool DeviceKeyInputRight => Input.GetKeyDown(KeyCode.D) || Input.GetKeyDown(KeyCode.RightArrow);

    /// <summary>Every static back to its start value (re-login and tests).</summary>
    internal static void ResetState()
    {
        deadZoom = 0.1f;
        pos_screenTouch = Vector2.Zero;
        touchDeltaZoom = 20f;
        deadzoom_double_buffer = 0.3f;
        time_buffer = 0f;
        ifClicked = false;
        click_time = 0;
        posClick0 = posClick1 = Vector3.Zero;
        deltaClick0 = deltaClick1 = 0f;
        isClick0 = isClick1 = false;
        clickInterval = 0.2f;
        clickMovement = 5f;
    }

    static State States => ClientState.Current.Of<State>();

    /// <summary>The start values of the settings above, one set per client state.</summary>
    sealed class State
    {
        public float deadZoom = 0.1f;
        public Vector2 pos_screenTouch = Vector2.Zero;
        public float touchDeltaZoom = 20f;
        public float deadzoom_double_buffer = 0.3f;
        public float time_buffer;
        public bool ifClicked;
        public int click_time;
        public Vector3 posClick0 = Vector3.Zero;
        public float deltaClick0;
        public Vector3 posClick1 = Vector3.Zero;
        public float deltaClick1;
        public bool isClick0;
        public bool isClick1;
        public float clickInterval = 0.2f;
        public float clickMovement = 5f;
    }
}
