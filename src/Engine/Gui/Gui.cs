// Immediate-mode controls for debug panels. Once a frame, after LateUpdate, the pass calls every
// registered drawer (GuiBehaviour.OnGUI or an Action given to AddDrawer); their Box, Label,
// Button, Toggle, TextField and scroll-view calls append draw commands to one list, which the
// window host paints over everything else. The headless host keeps the list and paints nothing.
//
// Coordinates: screen pixels with the origin at the TOP LEFT and y growing downwards (as debug
// panels are usually laid out; callers size them by fractions of Screen.Width/Height). The
// pointer comes from Input (bottom-left pixels) and is flipped here.
//
// Controls are told apart by the order of their calls within the pass. A button reacts on the
// frame the left button is released over it, when the press also began over it. With no drawer
// registered the pass does nothing; the command list is reused, so a steady panel allocates
// nothing but what its callers allocate for their texts.
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

public static class Gui
{
    /// <summary>Pixels scrolled per wheel notch in a scroll view.</summary>
    public const float ScrollStep = 20f;
    /// <summary>Width of a scroll view's bar.</summary>
    public const float ScrollBarWidth = 10f;

    static Action[] s_drawers = [];
    static bool s_installed;
    static readonly List<GuiCommand> s_commands = new(256);

    struct ScrollFrame
    {
        public Rect Clip, PreviousClip, Bar, Thumb;
        public Vector2 PreviousOffset;
        public bool HasBar;
        public Color ThumbColor;
    }
    static readonly List<ScrollFrame> s_scrolls = new(8);

    static Vector2 s_offset;                 // added to every rect inside scroll views
    static Rect s_clip;                      // where the pointer can hit controls
    static Vector2 s_mouse;
    static bool s_down, s_up, s_held, s_downUsed;
    static float s_wheel;
    static int s_nextId, s_hot, s_keyboard, s_scrollDrag;
    static float s_scrollGrab;
    static bool s_inPass;

    /// <summary>Tint multiplied into every colour drawn.</summary>
    public static Color Color { get; set; } = Color.White;

    /// <summary>When false, controls are drawn dimmed and ignore the pointer.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>This frame's draw commands, in painting order.</summary>
    public static IReadOnlyList<GuiCommand> Commands => s_commands;

    internal static ReadOnlySpan<GuiCommand> CommandSpan => CollectionsMarshal.AsSpan(s_commands);

    /// <summary>True while a text field has the keyboard.</summary>
    public static bool HasKeyboardFocus => s_keyboard != 0;

    /// <summary>Number of registered drawers.</summary>
    public static int DrawerCount => s_drawers.Length;

    // ---- drawers ----

    public static void AddDrawer(Action draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        if (Array.IndexOf(s_drawers, draw) >= 0) return;
        s_drawers = [.. s_drawers, draw];
        if (!s_installed)
        {
            s_installed = true;
            FrameLoop.AddCallback(FramePhase.PostLateUpdate, RunPass);
        }
    }

    public static void RemoveDrawer(Action draw)
    {
        int i = Array.IndexOf(s_drawers, draw);
        if (i < 0) return;
        var next = new Action[s_drawers.Length - 1];
        Array.Copy(s_drawers, 0, next, 0, i);
        Array.Copy(s_drawers, i + 1, next, i, s_drawers.Length - i - 1);
        s_drawers = next;
    }

    /// <summary>The frame's pass: runs every drawer in registration order.</summary>
    public static void RunPass()
    {
        s_commands.Clear();
        var drawers = s_drawers;
        if (drawers.Length == 0)
        {
            s_hot = s_keyboard = s_scrollDrag = 0;
            return;
        }
        var m = Input.MousePosition;
        s_mouse = new Vector2(m.X, Screen.Height - m.Y);
        s_down = Input.GetMouseButtonDown(0);
        s_up = Input.GetMouseButtonUp(0);
        s_held = Input.GetMouseButton(0);
        s_wheel = Input.MouseScrollDelta.Y;
        s_downUsed = false;
        s_nextId = 0;
        s_offset = Vector2.Zero;
        s_clip = new Rect(0, 0, Screen.Width, Screen.Height);
        s_scrolls.Clear();
        Color = Color.White;
        Enabled = true;
        s_inPass = true;
        try
        {
            foreach (var draw in drawers)
            {
                try { draw(); }
                catch (Exception e) { Debug.LogException(e); }
                if (s_scrolls.Count > 0)
                {
                    Debug.LogError("Gui: BeginScrollView without EndScrollView");
                    while (s_scrolls.Count > 0) EndScrollView();
                }
            }
        }
        finally
        {
            s_inPass = false;
        }
        if (s_up || !s_held) s_hot = s_scrollDrag = 0;
        if (s_down && !s_downUsed) s_keyboard = 0; // a click elsewhere ends text entry
    }

    // ---- drawing primitives ----

    static Color Tint(Color c)
    {
        var t = c * Color;
        if (!Enabled) t.A *= 0.5f;
        return t;
    }

    static Rect ToScreen(Rect r) => new(r.X + s_offset.X, r.Y + s_offset.Y, r.Width, r.Height);

    static bool Hit(Rect screenRect) => s_clip.Contains(s_mouse) && screenRect.Contains(s_mouse);

    static void Fill(Rect r, Color c)
    {
        if (c.A <= 0f) return;
        s_commands.Add(new GuiCommand(GuiCommandKind.FillRect, r, Tint(c)));
    }

    static void Text(Rect r, string? text, GuiStyle style, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        float p = style.Padding;
        var inner = new Rect(r.X + p, r.Y + p, MathF.Max(0f, r.Width - 2 * p), MathF.Max(0f, r.Height - 2 * p));
        s_commands.Add(new GuiCommand(GuiCommandKind.Text, inner, Tint(color), text, style.FontSize, style.Alignment));
    }

    static void CheckPass(string what)
    {
        if (!s_inPass) Debug.LogWarning($"Gui.{what} called outside the GUI pass; it draws nothing this frame.");
    }

    // Default styles, made once.
    static readonly GuiStyle s_label = GuiStyle.Label, s_box = GuiStyle.Box, s_button = GuiStyle.Button,
        s_field = GuiStyle.TextField, s_toggle = new() { Alignment = TextAnchor.MiddleLeft };

    // ---- controls ----

    /// <summary>A filled box with its title at the top.</summary>
    public static void Box(Rect rect, string? text) => Box(rect, text, s_box);

    public static void Box(Rect rect, string? text, GuiStyle style)
    {
        CheckPass(nameof(Box));
        var r = ToScreen(rect);
        Fill(r, style.BackgroundColor);
        Text(r, text, style, style.TextColor);
    }

    public static void Label(Rect rect, string? text) => Label(rect, text, s_label);

    /// <summary>Text in the style's colour and size (and its background, if any).</summary>
    public static void Label(Rect rect, string? text, GuiStyle style)
    {
        CheckPass(nameof(Label));
        var r = ToScreen(rect);
        Fill(r, style.BackgroundColor);
        Text(r, text, style, style.TextColor);
    }

    /// <summary>Text in a colour and size (no style object needed: nothing is allocated).</summary>
    public static void Label(Rect rect, string? text, Color color, int fontSize)
    {
        s_scratch.TextColor = color;
        s_scratch.FontSize = fontSize;
        Label(rect, text, s_scratch);
    }

    static readonly GuiStyle s_scratch = GuiStyle.Label;

    public static bool Button(Rect rect, string? text) => Button(rect, text, s_button);

    /// <summary>True in the frame the button is clicked (pressed and released over it).</summary>
    public static bool Button(Rect rect, string? text, GuiStyle style)
    {
        CheckPass(nameof(Button));
        int id = ++s_nextId;
        var r = ToScreen(rect);
        bool clicked = ClickLogic(id, r);
        var bg = style.BackgroundColor;
        if (Enabled && s_hot == id && s_held) bg = Shade(bg, 0.7f);
        else if (Enabled && Hit(r)) bg = Shade(bg, 1.35f);
        Fill(r, bg);
        Text(r, text, style, style.TextColor);
        return clicked;
    }

    static Color Shade(Color c, float k) => new(MathF.Min(1f, c.R * k + 0.03f), MathF.Min(1f, c.G * k + 0.03f), MathF.Min(1f, c.B * k + 0.03f), c.A);

    static bool ClickLogic(int id, Rect r)
    {
        if (!Enabled) return false;
        bool over = Hit(r);
        if (s_down && over && !s_downUsed)
        {
            s_hot = id;
            s_downUsed = true;
        }
        return s_up && s_hot == id && over;
    }

    /// <summary>A check box with a text; returns the new value (flipped in the click frame).</summary>
    public static bool Toggle(Rect rect, bool value, string? text) => Toggle(rect, value, text, s_toggle);

    public static bool Toggle(Rect rect, bool value, string? text, GuiStyle style)
    {
        CheckPass(nameof(Toggle));
        int id = ++s_nextId;
        var r = ToScreen(rect);
        if (ClickLogic(id, r)) value = !value;
        float side = MathF.Min(r.Height, 18f);
        var box = new Rect(r.X, r.Y + (r.Height - side) / 2f, side, side);
        Fill(r, style.BackgroundColor);
        Fill(box, Hit(r) && Enabled ? new Color(0.45f, 0.45f, 0.5f, 0.95f) : new Color(0.3f, 0.3f, 0.35f, 0.95f));
        if (value) Fill(new Rect(box.X + 4, box.Y + 4, side - 8, side - 8), new Color(0.4f, 0.9f, 0.4f, 1f));
        Text(new Rect(r.X + side + 4, r.Y, MathF.Max(0f, r.Width - side - 4), r.Height), text, style, style.TextColor);
        return value;
    }

    /// <summary>A one-line text field: a click gives it the keyboard, printable keys type,
    /// Backspace deletes, Return or a click elsewhere ends the entry. Returns the new text.</summary>
    public static string TextField(Rect rect, string? text, int maxLength = -1) => TextField(rect, text, maxLength, s_field);

    public static string TextField(Rect rect, string? text, int maxLength, GuiStyle style)
    {
        CheckPass(nameof(TextField));
        text ??= "";
        int id = ++s_nextId;
        var r = ToScreen(rect);
        if (Enabled && s_down && Hit(r) && !s_downUsed)
        {
            s_keyboard = id;
            s_downUsed = true;
        }
        bool focused = s_keyboard == id && Enabled;
        if (focused) text = Type(text, maxLength);
        Fill(r, focused ? Shade(style.BackgroundColor, 1.6f) : style.BackgroundColor);
        bool caretOn = focused && ((int)(Time.UnscaledTime * 2f) & 1) == 0;
        Text(r, caretOn ? text + "|" : text, style, style.TextColor);
        return text;
    }

    static string Type(string text, int maxLength)
    {
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Escape))
        {
            s_keyboard = 0;
            return text;
        }
        foreach (var rune in Input.InputString.EnumerateRunes())
        {
            if (rune.Value == '\b')
            {
                if (text.Length > 0) text = text[..^(text.Length >= 2 && char.IsSurrogatePair(text[^2], text[^1]) ? 2 : 1)];
                continue;
            }
            if (maxLength >= 0 && text.Length + rune.Utf16SequenceLength > maxLength) break;
            text += rune.ToString();
        }
        return text;
    }

    /// <summary>Starts a clipped area `position` that shows `viewRect` (the content's size) from
    /// `scrollPosition`. The wheel scrolls it while the pointer is over it; a bar on the right
    /// (when the content is taller) can be dragged. Controls until EndScrollView are laid out in
    /// the content's coordinates. Returns the new scroll position, kept within the content.</summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect)
    {
        CheckPass(nameof(BeginScrollView));
        int id = ++s_nextId;
        var r = ToScreen(position);
        float maxX = MathF.Max(0f, viewRect.Width - r.Width);
        float maxY = MathF.Max(0f, viewRect.Height - r.Height);
        bool over = Hit(r);
        if (over && s_wheel != 0f && Enabled) scrollPosition.Y -= s_wheel * ScrollStep;

        var frame = new ScrollFrame { PreviousClip = s_clip, PreviousOffset = s_offset };
        if (maxY > 0f)
        {
            frame.HasBar = true;
            frame.Bar = new Rect(r.X + r.Width - ScrollBarWidth, r.Y, ScrollBarWidth, r.Height);
            float thumbH = MathF.Max(16f, r.Height * r.Height / viewRect.Height);
            float travel = r.Height - thumbH;
            if (Enabled && s_down && Hit(frame.Bar) && !s_downUsed)
            {
                s_scrollDrag = id;
                s_downUsed = true;
                float thumbY = r.Y + travel * MathUtil.Clamp01(scrollPosition.Y / maxY);
                s_scrollGrab = s_mouse.Y >= thumbY && s_mouse.Y < thumbY + thumbH ? s_mouse.Y - thumbY : thumbH / 2f;
            }
            if (s_scrollDrag == id && s_held && travel > 0f)
                scrollPosition.Y = (s_mouse.Y - s_scrollGrab - r.Y) / travel * maxY;
            scrollPosition.Y = Math.Clamp(scrollPosition.Y, 0f, maxY);
            float y = r.Y + (travel > 0f ? travel * scrollPosition.Y / maxY : 0f);
            frame.Thumb = new Rect(frame.Bar.X + 1, y, ScrollBarWidth - 2, thumbH);
            frame.ThumbColor = s_scrollDrag == id ? new Color(0.9f, 0.9f, 0.9f, 0.9f) : new Color(0.7f, 0.7f, 0.7f, 0.8f);
        }
        else scrollPosition.Y = 0f;
        scrollPosition.X = Math.Clamp(scrollPosition.X, 0f, maxX);

        frame.Clip = Intersect(s_clip, r);
        s_scrolls.Add(frame);
        s_commands.Add(new GuiCommand(GuiCommandKind.PushClip, frame.Clip, Color.White));
        s_clip = frame.Clip;
        s_offset = new Vector2(r.X - scrollPosition.X - viewRect.X, r.Y - scrollPosition.Y - viewRect.Y);
        return scrollPosition;
    }

    /// <summary>Ends the innermost scroll view.</summary>
    public static void EndScrollView()
    {
        if (s_scrolls.Count == 0)
        {
            Debug.LogError("Gui.EndScrollView without BeginScrollView");
            return;
        }
        var frame = s_scrolls[^1];
        s_scrolls.RemoveAt(s_scrolls.Count - 1);
        s_commands.Add(new GuiCommand(GuiCommandKind.PopClip, frame.PreviousClip, Color.White));
        s_clip = frame.PreviousClip;
        s_offset = frame.PreviousOffset;
        if (frame.HasBar)
        {
            Fill(frame.Bar, new Color(0.15f, 0.15f, 0.15f, 0.7f));
            Fill(frame.Thumb, frame.ThumbColor);
        }
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>Forgets drawers and control state (tests).</summary>
    public static void Reset()
    {
        s_drawers = [];
        s_commands.Clear();
        s_scrolls.Clear();
        s_hot = s_keyboard = s_scrollDrag = 0;
        Color = Color.White;
        Enabled = true;
    }
}
