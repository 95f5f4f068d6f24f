// The interface's event dispatcher, on the interface camera's object. Once a frame (from the
// first enabled UICamera) it reads the pointer, the touches and the keys, finds the object under
// each pointer and tells it what happens through named notifications delivered to its behaviours
// (see UIEventDispatch):
//
//   OnHover(bool)         the mouse came over / left the object (frozen while a button is held)
//   OnPress(bool)         a button or finger went down / up on the object it first went down on
//   OnSelect(bool)        the object pressed last became / stopped being the selection
//   OnDragStart()         the press moved further than the drag threshold
//   OnDrag(Vector2)       each movement while dragging, in pixels
//   OnDragOver(GameObject) / OnDragOut(GameObject)   the dragged object moved over / off another
//   OnDragEnd()           the press that dragged was released
//   OnDrop(GameObject)    released over another object: that object gets the dragged one
//   OnClick(), OnDoubleClick()   released on the pressed object without dragging past the click
//                         threshold (second click within 0.35 s: also OnDoubleClick)
//   OnScroll(float)       the wheel turned over the hovered object
//   OnKey(KeyCode)        navigation keys, to the selected object
//
// Release order: OnDragOut, OnDragEnd, OnPress(false), then OnClick/OnDoubleClick or OnDrop;
// a hover change is told after that. The static listeners (onClick, onPress...) hear every
// notification first. Objects under the pointer are widgets that take hits (raycastTarget or a
// box collider on the object), visible and inside every clipping panel above them; among them
// the one with the highest raycastDepth (panel depth, then widget depth) wins.
//
// The camera is orthographic: orthographicSize world units from the centre to the top of the
// screen, looking along its forward axis.
using System.Numerics;
using Engine;

namespace Toolkit;

[ComponentType]
public class UICamera : Behaviour
{
    public enum ControlScheme
    {
        Mouse,
        Touch,
        Controller,
    }

    public enum ClickNotification
    {
        None,
        Always,
        BasedOnDelta,
    }

    /// <summary>One pointer: the mouse (one per button) or a finger.</summary>
    public class MouseOrTouch
    {
        public KeyCode key = KeyCode.None;
        public int touchId;
        public Vector2 pos;
        public Vector2 lastPos;
        public Vector2 delta;
        public Vector2 totalDelta;
        /// <summary>The object under the pointer.</summary>
        public GameObject? current;
        /// <summary>The object the pointer went down on.</summary>
        public GameObject? pressed;
        /// <summary>The object being dragged.</summary>
        public GameObject? dragged;
        /// <summary>The object the drag was last over.</summary>
        public GameObject? last;
        public float pressTime;
        public float clickTime = -10f;
        /// <summary>The object of the last click (a double click needs the same one).</summary>
        public GameObject? lastClicked;
        /// <summary>Whether the release may still click; set None to suppress the click.</summary>
        public ClickNotification clickNotification = ClickNotification.Always;
        public bool touchBegan = true;
        public bool pressStarted;
        public bool dragStarted;
        public Vector3 lastWorldPosition;

        public bool isOverUI => current is not null && current;
        public float deltaTime => Time.RealtimeSinceStartup - pressTime;

        internal void Reset()
        {
            pos = lastPos = delta = totalDelta = Vector2.Zero;
            current = pressed = dragged = last = null;
            pressTime = 0f;
            clickTime = -10f;
            lastClicked = null;
            clickNotification = ClickNotification.Always;
            touchBegan = true;
            pressStarted = dragStarted = false;
        }
    }

    public delegate void VoidDelegate(GameObject go);
    public delegate void BoolDelegate(GameObject go, bool state);
    public delegate void FloatDelegate(GameObject go, float delta);
    public delegate void VectorDelegate(GameObject go, Vector2 delta);
    public delegate void ObjectDelegate(GameObject go, GameObject obj);
    public delegate void KeyCodeDelegate(GameObject go, KeyCode key);

    // generic listeners: told of every notification, with its target, before the target itself
    public static VoidDelegate? onClick;
    public static VoidDelegate? onDoubleClick;
    public static BoolDelegate? onHover;
    public static BoolDelegate? onPress;
    public static BoolDelegate? onSelect;
    public static FloatDelegate? onScroll;
    public static VoidDelegate? onDragStart;
    public static VectorDelegate? onDrag;
    public static VoidDelegate? onDragEnd;
    public static ObjectDelegate? onDragOver;
    public static ObjectDelegate? onDragOut;
    public static ObjectDelegate? onDrop;
    public static KeyCodeDelegate? onKey;

    /// <summary>Receives a copy of every notification sent to any object.</summary>
    public static GameObject? genericEventHandler;

    /// <summary>While set, no notification is sent to anyone.</summary>
    public static bool IgnoreAllEvents;

    /// <summary>The global notification switch: while it is off the dispatcher delivers no
    /// notification to any interface object (set through <see cref="ToggleNotify"/>).</summary>
    public static bool mNotifyToggle = true;

    /// <summary>Turns every interface notification on or off.</summary>
    public static void ToggleNotify(bool on) => mNotifyToggle = on;

    /// <summary>The pointer being processed while a notification is delivered (null otherwise).</summary>
    public static MouseOrTouch? CurrentTouch;

    /// <summary>-1, -2, -3 for the left, right and middle mouse buttons; the finger id for touches.</summary>
    public static int CurrentTouchId = -100;

    public static ControlScheme currentScheme = ControlScheme.Mouse;
    public static KeyCode currentKey = KeyCode.None;

    /// <summary>World point of the last hit.</summary>
    public static Vector3 LastWorldPosition;

    /// <summary>Screen point of the last processed pointer event, pixels from the bottom left.</summary>
    public static Vector2 lastEventPosition;

    /// <summary>Every enabled interface camera; the first one processes input.</summary>
    public static readonly List<UICamera> list = new();

    static readonly MouseOrTouch[] s_mouse = [new() { key = KeyCode.Mouse0, touchId = -1 }, new() { key = KeyCode.Mouse1, touchId = -2 }, new() { key = KeyCode.Mouse2, touchId = -3 }];
    static readonly MouseOrTouch s_controller = new() { touchId = -100 };
    static readonly Dictionary<int, MouseOrTouch> s_touches = new();
    static readonly Stack<MouseOrTouch> s_touchPool = new();
    static readonly List<int> s_endedTouches = new();
    static GameObject? s_hover;
    static GameObject? s_selected;
    static int s_lastProcessedFrame = -1;
    static bool s_mouseSeen;

    static readonly KeyCode[] s_navigationKeys =
    [
        KeyCode.Tab, KeyCode.Escape, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow,
        KeyCode.Backspace, KeyCode.Delete,
    ];

    // ---- settings ----

    /// <summary>Layers whose widgets receive events.</summary>
    public int eventReceiverMask = -1;
    public bool useMouse = true;
    public bool useTouch = true;
    public bool allowMultiTouch = true;
    public bool useKeyboard = true;
    public bool useController = true;
    public float mouseDragThreshold = 4f;
    public float mouseClickThreshold = 10f;
    public float touchDragThreshold = 40f;
    public float touchClickThreshold = 40f;
    public string scrollAxisName = "Mouse ScrollWheel";
    public KeyCode submitKey0 = KeyCode.Return;
    public KeyCode submitKey1 = KeyCode.KeypadEnter;
    public KeyCode cancelKey0 = KeyCode.Escape;

    /// <summary>World units from the centre of the view to its top.</summary>
    public float orthographicSize = 1f;

    /// <summary>Drawing order among cameras (higher draws later and is hit-tested first).</summary>
    public float depth;

    /// <summary>Where on the screen the camera draws: x, y, width, height in 0..1 from the bottom left.</summary>
    public Rect viewportRect = new(0f, 0f, 1f, 1f);

    // ---- state ----

    /// <summary>The object under the mouse; setting it tells the old and the new one.</summary>
    public static GameObject? HoveredObject
    {
        get => s_hover is not null && s_hover ? s_hover : null;
        set
        {
            if (ReferenceEquals(s_hover, value)) return;
            var old = HoveredObject;
            s_hover = value;
            if (old is not null) NotifyHover(old, false);
            if (value is not null && value) NotifyHover(value, true);
        }
    }

    /// <summary>The selected object (the one pressed last); setting it tells the old and the new one.</summary>
    public static GameObject? SelectedObject
    {
        get => s_selected is not null && s_selected ? s_selected : null;
        set
        {
            if (ReferenceEquals(s_selected, value)) return;
            var old = SelectedObject;
            s_selected = value;
            if (old is not null) NotifySelect(old, false);
            if (value is not null && value) NotifySelect(value, true);
        }
    }

    /// <summary>True when the mouse or a finger is over an object of the interface.</summary>
    public static bool IsOverUI
    {
        get
        {
            foreach (var t in s_touches.Values) if (t.isOverUI) return true;
            foreach (var m in s_mouse) if (m.isOverUI) return true;
            return false;
        }
    }

    /// <summary>The number of fingers (or held mouse buttons) down on the interface.</summary>
    public static int touchCount
    {
        get
        {
            int n = 0;
            foreach (var t in s_touches.Values) if (t.pressed is not null && t.pressed) n++;
            foreach (var m in s_mouse) if (m.pressed is not null && m.pressed) n++;
            return n;
        }
    }

    /// <summary>True when `go` is highlighted: under the mouse (or selected, with a controller).</summary>
    public static bool IsHighlighted(GameObject? go)
    {
        if (go is null || !go) return false;
        if (currentScheme == ControlScheme.Controller) return ReferenceEquals(SelectedObject, go);
        return ReferenceEquals(HoveredObject, go);
    }

    /// <summary>True when `go` is being pressed by some pointer.</summary>
    public static bool IsPressed(GameObject? go)
    {
        if (go is null || !go) return false;
        foreach (var m in s_mouse) if (ReferenceEquals(m.pressed, go)) return true;
        foreach (var t in s_touches.Values) if (ReferenceEquals(t.pressed, go)) return true;
        return false;
    }

    /// <summary>The mouse button's pointer state (0 left, 1 right, 2 middle).</summary>
    public static MouseOrTouch GetMouse(int button) => s_mouse[button];

    /// <summary>The finger's pointer state, or null when it is not down.</summary>
    public static MouseOrTouch? GetTouch(int id) => s_touches.TryGetValue(id, out var t) ? t : null;

    /// <summary>The camera that sees `layer` (the first with the layer in its mask).</summary>
    public static UICamera? FindCameraForLayer(int layer)
    {
        int bit = 1 << layer;
        foreach (var c in list) if ((c.eventReceiverMask & bit) != 0) return c;
        return null;
    }

    /// <summary>Forgets every pointer, hover and selection (tests, scene changes).</summary>
    public static void ResetState()
    {
        foreach (var m in s_mouse) m.Reset();
        foreach (var t in s_touches.Values) s_touchPool.Push(t);
        s_touches.Clear();
        s_hover = s_selected = null;
        CurrentTouch = null;
        CurrentTouchId = -100;
        currentScheme = ControlScheme.Mouse;
        currentKey = KeyCode.None;
        LastWorldPosition = default;
        lastEventPosition = default;
        s_lastProcessedFrame = -1;
        s_mouseSeen = false;
        IgnoreAllEvents = false;
        mNotifyToggle = true;
    }

    // ---- screen and world ----

    float Aspect
    {
        get
        {
            float w = Screen.Width * viewportRect.Width, h = Screen.Height * viewportRect.Height;
            return h > 0f ? w / h : 1f;
        }
    }

    Camera? mCamera;

    /// <summary>The engine camera on the same object, when there is one: conversions, viewport
    /// and culling mask then come from it.</summary>
    public Camera? cachedCamera
    {
        get
        {
            if (mCamera is null || !mCamera) mCamera = GetComponent<Camera>();
            return mCamera;
        }
    }

    /// <summary>Layers whose widgets this camera hits: the receiver mask within the camera's culling mask.</summary>
    public int effectiveMask => eventReceiverMask & (cachedCamera?.CullingMask ?? -1);

    /// <summary>Screen pixels (origin bottom left; z ignored) to a world point on the camera's plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        if (cachedCamera is { } cam) return cam.ScreenToWorldPoint(screen);
        float vx = (screen.X / Math.Max(Screen.Width, 1) - viewportRect.X) / viewportRect.Width;
        float vy = (screen.Y / Math.Max(Screen.Height, 1) - viewportRect.Y) / viewportRect.Height;
        return ViewportToWorldPoint(new Vector3(vx, vy, screen.Z));
    }

    /// <summary>Viewport (0..1 from the bottom left) to world; z is the distance along the view.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        if (cachedCamera is { } cam) return cam.ViewportToWorldPoint(viewport);
        var t = Transform;
        float hh = orthographicSize, hw = orthographicSize * Aspect;
        return t.Position + t.Right * ((viewport.X * 2f - 1f) * hw) + t.Up * ((viewport.Y * 2f - 1f) * hh) + t.Forward * viewport.Z;
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        if (cachedCamera is { } cam) return cam.WorldToViewportPoint(world);
        var t = Transform;
        var d = world - t.Position;
        float hh = orthographicSize, hw = orthographicSize * Aspect;
        return new Vector3((Vector3.Dot(d, t.Right) / hw + 1f) * 0.5f, (Vector3.Dot(d, t.Up) / hh + 1f) * 0.5f, Vector3.Dot(d, t.Forward));
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        if (cachedCamera is { } cam) return cam.WorldToScreenPoint(world);
        var v = WorldToViewportPoint(world);
        return new Vector3((v.X * viewportRect.Width + viewportRect.X) * Screen.Width, (v.Y * viewportRect.Height + viewportRect.Y) * Screen.Height, v.Z);
    }

    /// <summary>True when the screen point lies in the camera's viewport.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (cachedCamera is { } cam)
        {
            var r = cam.PixelRect;
            return screen.X >= r.X && screen.Y >= r.Y && screen.X <= r.X + r.Width && screen.Y <= r.Y + r.Height;
        }
        float vx = screen.X / Math.Max(Screen.Width, 1), vy = screen.Y / Math.Max(Screen.Height, 1);
        return vx >= viewportRect.X && vy >= viewportRect.Y && vx <= viewportRect.X + viewportRect.Width && vy <= viewportRect.Y + viewportRect.Height;
    }

    // ---- hit test ----

    /// <summary>The top object under a screen point over every interface camera (highest camera
    /// depth first), or null. Sets LastWorldPosition on a hit.</summary>
    public static GameObject? Raycast(Vector2 screen)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var cam = list[i];
            if (!cam.IsActiveAndEnabled || !cam.ContainsScreenPoint(screen)) continue;
            var hit = cam.RaycastWidgets(screen, out var world);
            int depth = hit is not null ? hit.raycastDepth : int.MinValue;
            var bare = cam.RaycastBareColliders(screen, cam.effectiveMask, ref depth, out var bareWorld);
            if (bare is not null)
            {
                LastWorldPosition = bareWorld;
                return bare;
            }
            if (hit is not null)
            {
                LastWorldPosition = world;
                return hit.GameObject;
            }
        }
        return null;
    }

    /// <summary>The top hit-taking widget of this camera under the screen point.</summary>
    public UIWidget? RaycastWidgets(Vector2 screen, out Vector3 worldHit)
    {
        worldHit = default;
        var origin = ScreenToWorldPoint(new Vector3(screen, 0f));
        var dir = Transform.Forward;
        int mask = effectiveMask;
        UIWidget? best = null;
        int bestDepth = int.MinValue;
        var panels = UIPanel.list;
        for (int p = 0; p < panels.Count; p++)
        {
            var panel = panels[p];
            if (!panel.IsActiveAndEnabled) continue;
            var ws = panel.widgets;
            for (int i = 0; i < ws.Count; i++)
            {
                var w = ws[i];
                if (!TakesHits(w)) continue;
                if ((mask & (1 << w.GameObject.Layer)) == 0) continue;
                int d = w.raycastDepth;
                if (d < bestDepth) continue;
                if (!HitsRect(w, origin, dir, out var point)) continue;
                if (!InsidePanels(panel, point)) continue;
                if (!w.isVisible) continue;
                // equal depth: the later one in drawing order is on top
                best = w;
                bestDepth = d;
                worldHit = point;
            }
        }
        return best;
    }

    /// <summary>Whether the widget takes pointer hits: raycastTarget, or an enabled box collider on its object.</summary>
    public static bool TakesHits(UIWidget w)
    {
        if (w.raycastTarget) return true;
        return w.GameObject.GetComponent<BoxCollider>() is { Enabled: true };
    }

    static bool HitsRect(UIWidget w, Vector3 origin, Vector3 dir, out Vector3 point)
    {
        point = default;
        var t = w.Transform;
        var inv = t.WorldToLocalMatrix;
        var lo = Vector3.Transform(origin, inv);
        var ld = Vector3.TransformNormal(dir, inv);
        float tHit = MathF.Abs(ld.Z) > 1e-8f ? -lo.Z / ld.Z : 0f;
        var lp = lo + ld * tHit;
        float x0, y0, x1, y1;
        if (!w.raycastTarget && w.GameObject.GetComponent<BoxCollider>() is { } box)
        {
            // the collider's box, seen face on
            var c = box.Center;
            var h = box.Size * 0.5f;
            x0 = c.X - MathF.Abs(h.X); x1 = c.X + MathF.Abs(h.X);
            y0 = c.Y - MathF.Abs(h.Y); y1 = c.Y + MathF.Abs(h.Y);
        }
        else
        {
            var r = w.localCorners;
            x0 = r[0].X; y0 = r[0].Y; x1 = r[2].X; y1 = r[2].Y;
        }
        if (lp.X < x0 || lp.X > x1 || lp.Y < y0 || lp.Y > y1) return false;
        point = Vector3.Transform(lp, t.LocalToWorldMatrix);
        return true;
    }

    /// <summary>The top collider without a widget of its own under the screen point (a button
    /// root whose pictures are its children): its depth is the lowest raycastDepth of the
    /// widgets below it (0 without any).</summary>
    GameObject? RaycastBareColliders(Vector2 screen, int mask, ref int bestDepth, out Vector3 worldHit)
    {
        worldHit = default;
        var origin = ScreenToWorldPoint(new Vector3(screen, 0f));
        var dir = Transform.Forward;
        var hits = Physics.RaycastAll(new Ray(origin - dir * 1000f, dir), float.PositiveInfinity, mask);
        GameObject? best = null;
        foreach (var h in hits)
        {
            var c = h.Collider;
            if (c is null || !c || !c.Enabled) continue;
            var go = c.GameObject;
            if (go.GetComponent<UIWidget>() is not null || !go.ActiveInHierarchy) continue;
            var panel = UIPanel.Find(go.Transform);
            if (panel is null || !panel.IsActiveAndEnabled || !InsidePanels(panel, h.Point)) continue;
            int depth = int.MaxValue;
            bool any = false;
            foreach (var w in go.GetComponentsInChildren<UIWidget>(false))
                if (w.IsActiveAndEnabled) { depth = Math.Min(depth, w.raycastDepth); any = true; }
            if (!any) depth = 0;
            if (depth < bestDepth) continue;
            bestDepth = depth;
            best = go;
            worldHit = h.Point;
        }
        return best;
    }

    static bool InsidePanels(UIPanel panel, Vector3 point)
    {
        for (var p = panel; p is not null; p = p.parentPanel)
            if (!p.IsVisible(point)) return false;
        return true;
    }

    // ---- life cycle ----

    protected override void OnEnable()
    {
        if (!list.Contains(this)) list.Add(this);
        mCamera = null;
        if (cachedCamera is { } cam) depth = cam.Depth;
        list.Sort(static (a, b) => b.depth.CompareTo(a.depth));
    }

    /// <summary>Makes `go` an interface camera: an orthographic engine camera of size 1 that
    /// only clears depth and sees `layerMask`, with this dispatcher on it.</summary>
    public static UICamera Setup(GameObject go, int layerMask)
    {
        var cam = go.GetComponent<Camera>() ?? go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 1f;
        cam.NearClipPlane = -10f;
        cam.FarClipPlane = 10f;
        cam.ClearFlags = CameraClearFlags.Depth;
        cam.CullingMask = layerMask;
        var ui = go.GetComponent<UICamera>() ?? go.AddComponent<UICamera>();
        ui.eventReceiverMask = layerMask;
        return ui;
    }

    protected override void OnDisable() => list.Remove(this);

    protected override void Update()
    {
        if (list.Count == 0 || !ReferenceEquals(list[0], this)) return;
        int frame = Time.FrameCount;
        if (s_lastProcessedFrame == frame) return;
        s_lastProcessedFrame = frame;
        ProcessEvents();
    }

    /// <summary>Processes this frame's pointers and keys (called from Update of the first camera).</summary>
    public void ProcessEvents()
    {
        bool touched = false;
        if (useTouch && Input.TouchCount > 0) { ProcessTouches(); touched = true; }
        bool mouseIsTouch = Platform.IsMobile && useTouch;
        if (useMouse && !touched && !mouseIsTouch) ProcessMouse();
        if (useKeyboard || useController) ProcessKeys();
        CurrentTouch = null;
        CurrentTouchId = -100;
    }

    void ProcessMouse()
    {
        var pos = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        var m0 = s_mouse[0];
        bool first = !s_mouseSeen;
        s_mouseSeen = true;
        var delta = first ? Vector2.Zero : pos - m0.pos;
        bool anyHeld = false, anyChange = first;
        for (int i = 0; i < 3; i++)
        {
            anyHeld |= Input.GetMouseButton(i);
            anyChange |= Input.GetMouseButtonDown(i) || Input.GetMouseButtonUp(i);
        }
        for (int i = 0; i < 3; i++)
        {
            var m = s_mouse[i];
            m.lastPos = m.pos;
            m.pos = pos;
            m.delta = delta;
        }
        if (delta != Vector2.Zero || anyChange)
        {
            lastEventPosition = pos;
            var hit = Raycast(pos);
            for (int i = 0; i < 3; i++) s_mouse[i].current = hit;
        }
        if (delta != Vector2.Zero || anyHeld) currentScheme = ControlScheme.Mouse;

        for (int i = 0; i < 3; i++)
        {
            bool down = Input.GetMouseButtonDown(i), up = Input.GetMouseButtonUp(i);
            var m = s_mouse[i];
            CurrentTouch = m;
            CurrentTouchId = -1 - i;
            if (down || up || m.pressed is not null) ProcessTouch(m, down, up, true);
        }
        CurrentTouch = m0;
        CurrentTouchId = -1;

        // hover follows the pointer while no button is held
        if (!anyHeld && !ReferenceEquals(HoveredObject, m0.current is not null && m0.current ? m0.current : null))
            HoveredObject = m0.current is not null && m0.current ? m0.current : null;

        float scroll = Input.GetAxis(scrollAxisName);
        if (scroll != 0f && HoveredObject is { } h) NotifyScroll(h, scroll);
    }

    void ProcessTouches()
    {
        currentScheme = ControlScheme.Touch;
        int n = Input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var touch = Input.GetTouch(i);
            if (!allowMultiTouch && touch.FingerId != 0 && !s_touches.ContainsKey(touch.FingerId) && s_touches.Count > 0) continue;
            bool down = touch.Phase == TouchPhase.Began;
            bool up = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (!s_touches.TryGetValue(touch.FingerId, out var t))
            {
                t = s_touchPool.Count > 0 ? s_touchPool.Pop() : new MouseOrTouch();
                t.Reset();
                t.touchId = touch.FingerId;
                t.pos = touch.Position;
                s_touches[touch.FingerId] = t;
                down = true;
            }
            t.lastPos = t.pos;
            t.pos = touch.Position;
            t.delta = down ? Vector2.Zero : touch.Position - t.lastPos;
            CurrentTouch = t;
            CurrentTouchId = touch.FingerId;
            lastEventPosition = t.pos;
            if (down || t.delta != Vector2.Zero || up) t.current = Raycast(t.pos);
            ProcessTouch(t, down, up, false);
            if (up) s_endedTouches.Add(touch.FingerId);
        }
        foreach (int id in s_endedTouches)
        {
            if (s_touches.Remove(id, out var t)) { t.Reset(); s_touchPool.Push(t); }
        }
        s_endedTouches.Clear();
    }

    void ProcessTouch(MouseOrTouch t, bool pressed, bool unpressed, bool isMouse)
    {
        float drag = isMouse ? mouseDragThreshold : touchDragThreshold;
        float click = isMouse ? mouseClickThreshold : touchClickThreshold;
        if (pressed) ProcessPress(t);
        else if (t.pressed is not null && t.pressed) ProcessDrag(t, drag, click);
        if (unpressed) ProcessRelease(t, isMouse, drag);
    }

    void ProcessPress(MouseOrTouch t)
    {
        t.pressStarted = true;
        if (t.pressed is not null && t.pressed) NotifyPress(t.pressed, false);
        t.pressed = t.current is not null && t.current ? t.current : null;
        t.dragged = t.pressed;
        t.last = null;
        t.clickNotification = ClickNotification.BasedOnDelta;
        t.totalDelta = Vector2.Zero;
        t.dragStarted = false;
        t.pressTime = Time.RealtimeSinceStartup;
        if (t.pressed is not null) t.lastWorldPosition = LastWorldPosition;
        if (t.pressed is not null) NotifyPress(t.pressed, true);
        if (!ReferenceEquals(SelectedObject, t.pressed)) SelectedObject = t.pressed;
    }

    void ProcessDrag(MouseOrTouch t, float dragThreshold, float clickThreshold)
    {
        if (t.delta == Vector2.Zero) return;
        t.totalDelta += t.delta;
        if (!t.dragStarted)
        {
            if (t.totalDelta.LengthSquared() <= dragThreshold * dragThreshold) return;
            t.dragStarted = true;
            t.delta = t.totalDelta;
            if (t.dragged is not null) NotifyDragStart(t.dragged);
            t.last = t.current;
            if (t.last is not null && t.last && t.dragged is not null && !ReferenceEquals(t.last, t.dragged)) NotifyDragOver(t.last, t.dragged);
        }
        else if (!ReferenceEquals(t.last, t.current))
        {
            if (t.last is not null && t.last && t.dragged is not null) NotifyDragOut(t.last, t.dragged);
            t.last = t.current;
            if (t.last is not null && t.last && t.dragged is not null) NotifyDragOver(t.last, t.dragged);
        }
        if (t.dragged is not null && t.dragged) NotifyDrag(t.dragged, t.delta);
        if (t.clickNotification == ClickNotification.BasedOnDelta && t.totalDelta.LengthSquared() > clickThreshold * clickThreshold)
            t.clickNotification = ClickNotification.None;
    }

    void ProcessRelease(MouseOrTouch t, bool isMouse, float dragThreshold)
    {
        t.pressStarted = false;
        var pressed = t.pressed is not null && t.pressed ? t.pressed : null;
        if (pressed is not null)
        {
            if (t.dragStarted)
            {
                if (t.last is not null && t.last && t.dragged is not null && !ReferenceEquals(t.last, t.dragged)) NotifyDragOut(t.last, t.dragged);
                if (t.dragged is not null && t.dragged) NotifyDragEnd(t.dragged);
            }
            NotifyPress(pressed, false);
            var current = t.current is not null && t.current ? t.current : null;
            bool clicks = t.clickNotification != ClickNotification.None &&
                (ReferenceEquals(t.dragged, current) || t.totalDelta.LengthSquared() < dragThreshold * dragThreshold);
            if (clicks && ReferenceEquals(pressed, current))
            {
                float now = Time.RealtimeSinceStartup;
                NotifyClick(pressed);
                if (t.clickTime + 0.35f > now && ReferenceEquals(t.lastClicked, pressed)) NotifyDoubleClick(pressed);
                t.clickTime = now;
                t.lastClicked = pressed;
            }
            else if (t.dragStarted && current is not null && t.dragged is not null && t.dragged)
            {
                NotifyDrop(current, t.dragged);
            }
        }
        t.dragStarted = false;
        t.pressed = null;
        t.dragged = null;
        t.last = null;
    }

    void ProcessKeys()
    {
        var sel = SelectedObject;
        if (sel is null) return;
        bool submitDown = Input.GetKeyDown(submitKey0) || Input.GetKeyDown(submitKey1);
        bool submitUp = Input.GetKeyUp(submitKey0) || Input.GetKeyUp(submitKey1);
        if (submitDown || submitUp)
        {
            CurrentTouch = s_controller;
            CurrentTouchId = -100;
            s_controller.current = sel;
            if (submitDown) { currentKey = submitKey0; NotifyPress(sel, true); s_controller.pressed = sel; }
            if (submitUp && ReferenceEquals(s_controller.pressed, sel))
            {
                NotifyPress(sel, false);
                NotifyClick(sel);
                s_controller.pressed = null;
            }
        }
        foreach (var k in s_navigationKeys)
        {
            if (!Input.GetKeyDown(k)) continue;
            currentKey = k;
            if (useController && k is KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow)
                currentScheme = ControlScheme.Controller;
            NotifyKey(sel, k);
            sel = SelectedObject;
            if (sel is null) break;
        }
    }

    // ---- notifications ----

    static bool Blocked => IgnoreAllEvents || !mNotifyToggle;

    static void Also<T>(UIEvent e, T value)
    {
        var g = genericEventHandler;
        if (g is not null && g) UIEventDispatch.Send(g, e, value);
    }

    /// <summary>Sends a notification by its name ("OnClick", "OnPress"...) with its argument;
    /// other names go out as a named message to the object's behaviours.</summary>
    public static void Notify(GameObject? go, string funcName, object? obj = null)
    {
        if (Blocked || go is null || !go) return;
        switch (funcName)
        {
            case "OnHover": NotifyHover(go, obj is true); return;
            case "OnPress": NotifyPress(go, obj is true); return;
            case "OnSelect": NotifySelect(go, obj is true); return;
            case "OnClick": NotifyClick(go); return;
            case "OnDoubleClick": NotifyDoubleClick(go); return;
            case "OnDragStart": NotifyDragStart(go); return;
            case "OnDrag": NotifyDrag(go, obj is Vector2 d ? d : Vector2.Zero); return;
            case "OnDragEnd": NotifyDragEnd(go); return;
            case "OnDragOver" when obj is GameObject g: NotifyDragOver(go, g); return;
            case "OnDragOut" when obj is GameObject g: NotifyDragOut(go, g); return;
            case "OnDrop" when obj is GameObject g: NotifyDrop(go, g); return;
            case "OnScroll": NotifyScroll(go, obj is float f ? f : 0f); return;
            case "OnKey": NotifyKey(go, obj is KeyCode k ? k : KeyCode.None); return;
        }
        go.SendMessage(funcName, obj, SendMessageOptions.DontRequireReceiver);
        var g2 = genericEventHandler;
        if (g2 is not null && g2 && !ReferenceEquals(g2, go)) g2.SendMessage(funcName, obj, SendMessageOptions.DontRequireReceiver);
    }

    public static void NotifyHover(GameObject go, bool state)
    {
        if (Blocked) return;
        onHover?.Invoke(go, state);
        UIEventDispatch.Send(go, UIEvent.Hover, state);
        Also(UIEvent.Hover, state);
    }

    public static void NotifyPress(GameObject go, bool state)
    {
        if (Blocked) return;
        onPress?.Invoke(go, state);
        UIEventDispatch.Send(go, UIEvent.Press, state);
        Also(UIEvent.Press, state);
    }

    public static void NotifySelect(GameObject go, bool state)
    {
        if (Blocked) return;
        onSelect?.Invoke(go, state);
        UIEventDispatch.Send(go, UIEvent.Select, state);
        Also(UIEvent.Select, state);
    }

    public static void NotifyClick(GameObject go)
    {
        if (Blocked) return;
        onClick?.Invoke(go);
        UIEventDispatch.Send(go, UIEvent.Click);
        Also(UIEvent.Click, 0);
    }

    public static void NotifyDoubleClick(GameObject go)
    {
        if (Blocked) return;
        onDoubleClick?.Invoke(go);
        UIEventDispatch.Send(go, UIEvent.DoubleClick);
        Also(UIEvent.DoubleClick, 0);
    }

    public static void NotifyDragStart(GameObject go)
    {
        if (Blocked) return;
        onDragStart?.Invoke(go);
        UIEventDispatch.Send(go, UIEvent.DragStart);
        Also(UIEvent.DragStart, 0);
    }

    public static void NotifyDrag(GameObject go, Vector2 delta)
    {
        if (Blocked) return;
        onDrag?.Invoke(go, delta);
        UIEventDispatch.Send(go, UIEvent.Drag, delta);
        Also(UIEvent.Drag, delta);
    }

    public static void NotifyDragOver(GameObject go, GameObject dragged)
    {
        if (Blocked) return;
        onDragOver?.Invoke(go, dragged);
        UIEventDispatch.Send(go, UIEvent.DragOver, dragged);
        Also(UIEvent.DragOver, dragged);
    }

    public static void NotifyDragOut(GameObject go, GameObject dragged)
    {
        if (Blocked) return;
        onDragOut?.Invoke(go, dragged);
        UIEventDispatch.Send(go, UIEvent.DragOut, dragged);
        Also(UIEvent.DragOut, dragged);
    }

    public static void NotifyDragEnd(GameObject go)
    {
        if (Blocked) return;
        onDragEnd?.Invoke(go);
        UIEventDispatch.Send(go, UIEvent.DragEnd);
        Also(UIEvent.DragEnd, 0);
    }

    public static void NotifyDrop(GameObject go, GameObject dragged)
    {
        if (Blocked) return;
        onDrop?.Invoke(go, dragged);
        UIEventDispatch.Send(go, UIEvent.Drop, dragged);
        Also(UIEvent.Drop, dragged);
    }

    public static void NotifyScroll(GameObject go, float delta)
    {
        if (Blocked) return;
        onScroll?.Invoke(go, delta);
        UIEventDispatch.Send(go, UIEvent.Scroll, delta);
        Also(UIEvent.Scroll, delta);
    }

    public static void NotifyKey(GameObject go, KeyCode key)
    {
        if (Blocked) return;
        onKey?.Invoke(go, key);
        UIEventDispatch.Send(go, UIEvent.Key, key);
        Also(UIEvent.Key, key);
    }
}
