// The on-screen stick in the left part of the screen. It never moves the own unit itself: it
// works out the next target point from the controlling touch (or the pointer, or the movement
// keys), tests that the point can be reached and asks the scripts to walk there
// ("lgc_joy_input.UpdateJoyMove"). When the unit reaches the end of a move the movement asks
// HasNextTarget, which sends the next grid cell while the stick is held, so walking goes on cell
// by cell.
//
// Distances are screen pixels between the stick's centre as the interface camera sees it and the
// touch (z = 0). The interface camera sits in the interface's plane, so the centre's depth is 0
// and the 3D distance is the distance in that plane.
using System.Numerics;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CJoySystem : ScriptCallableBehaviour
{
    public static CJoySystem? g_instance;

    /// <summary>The stick's base: its position is the stick's centre.</summary>
    public GameObject? m_gJoy;
    /// <summary>The knob: its local position shows the displacement.</summary>
    public GameObject? m_gJoyPoint;
    /// <summary>Brings the knob back to rest.</summary>
    public TweenPosition? m_gJoyTween;

    /// <summary>Press radius round the centre and travel radius of the knob, in pixels.</summary>
    public float deadZoom = Screen.Width / 12f;
    /// <summary>Below this distance no direction is taken.</summary>
    public float liveZoom = 0.005f;
    /// <summary>Smallest knob displacement, in pixels, that moves the unit.</summary>
    public float feignZoom = Screen.Width / 50f;
    /// <summary>Touches with a larger x are ignored; farthest distance at which walking goes on.</summary>
    public float maxZoom = Screen.Width / 2.5f;
    /// <summary>Sector code of the stick relative to the camera (0: none).</summary>
    public int direction;
    /// <summary>Run once after a release when the unit has stopped, then cleared.</summary>
    public Action? onInputComplete;

    public Vector3 m_vecMove;
    public Vector3 m_sourcePos;
    public Vector3 m_localPos;
    public Vector3 m_tempVecMove;
    public Vector3 m_gridDirection;
    public Vector3 m_touchPos;
    public float m_tempDist;
    public bool m_isActive = true;
    public bool m_isPress;
    bool _canMove;

    /// <summary>The script host.</summary>
    public IScriptGate? m_cLuaMgr;
    /// <summary>The own unit and the step tests of the game world.</summary>
    public IOwnPlayer? m_avatarMgr;

    public string m_luaFMoveStr = "lgc_joy_input.UpdateJoyMove";
    public string m_luaFMoveFailStr = "lgc_joy_input.UpdateJoyMoveFail";
    public string m_luaFUPressStr = "lgc_joy_input.UnPress";
    public string m_luaFClickStr = "lgc_joy_input.OnClick";

    /// <summary>Offset of one movement key, in pixels.</summary>
    const float KeyOffset = 30f;

    readonly EVENT_ELEMENT _stopInput;

    public CJoySystem() => _stopInput = stopInput;

    public static CJoySystem? getInstance() => g_instance != null && g_instance ? g_instance : null;

    public bool IsPress => m_isPress;
    public bool HasTarget => m_vecMove != Vector3.Zero;
    public bool IsCanMove { get => _canMove; private set => _canMove = value; }
    public Vector3 VectorMove => m_vecMove;

    public bool IsActive
    {
        get => m_isActive;
        set
        {
            m_isActive = value;
            if (!value) Reset();
        }
    }

    /// <summary>The knob's world position minus the centre's, normalised; zero when shorter than liveZoom.</summary>
    public Vector3 Direction
    {
        get
        {
            if (m_gJoyPoint == null || !m_gJoyPoint) return Vector3.Zero;
            var d = m_gJoyPoint.Transform.Position - Centre.Position;
            float len = d.Length();
            return len > liveZoom ? d / len : Vector3.Zero;
        }
    }

    Transform Centre => m_gJoy != null && m_gJoy ? m_gJoy.Transform : Transform;

    IOwnPlayer Player => m_avatarMgr ??= ClientServices.Current.OwnPlayer;

    IScriptGate Scripts => m_cLuaMgr ??= ClientServices.Current.Scripts;

    protected override void Awake()
    {
        g_instance = this;
        m_cLuaMgr ??= ClientServices.Current.Scripts;
        m_avatarMgr ??= ClientServices.Current.OwnPlayer;
    }

    protected override void OnDestroy()
    {
        if (g_instance == this) g_instance = null;
    }

    /// <summary>The knob back at rest; run when the stick is enabled (the placement and the scripts call it too).</summary>
    public new void OnEnable() => EnableStep();

    protected override void EnableStep()
    {
        m_localPos = Vector3.Zero;
        if (m_gJoyPoint != null && m_gJoyPoint) m_gJoyPoint.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>One frame of the stick (the scripts may call it too).</summary>
    public new void Update() => FrameStep();

    protected override void FrameStep()
    {
        if (!m_isActive || !Player.Exists) return;
        if (ReadTouch()) Evaluate();
        else Release();
    }

    // ---- input ----

    bool ReadTouch()
    {
        m_touchPos = Vector3.Zero;
        if (Platform.IsMobile)
        {
            int n = Input.TouchCount;
            for (int i = 0; i < n; i++)
            {
                var t = Input.GetTouch(i);
                if (t.Position.X > maxZoom) continue;
                m_touchPos = new Vector3(t.Position.X, t.Position.Y, 0f);
                return true;
            }
            return false;
        }
        if (Input.GetMouseButton(0) || Input.GetMouseButton(1))
        {
            var p = Input.MousePosition;
            if (p.X > maxZoom) return false;
            m_touchPos = new Vector3(p.X, p.Y, 0f);
            return true;
        }
        float h = Held(KeyCode.D, KeyCode.RightArrow) ? KeyOffset : Held(KeyCode.A, KeyCode.LeftArrow) ? -KeyOffset : 0f;
        float v = Held(KeyCode.S, KeyCode.DownArrow) ? -KeyOffset : Held(KeyCode.W, KeyCode.UpArrow) ? KeyOffset : 0f;
        if (Input.GetKey(KeyCode.Q)) h = v = 1f;
        if (h == 0f && v == 0f) return false;
        m_touchPos = m_sourcePos + new Vector3(h, v, 0f);
        return true;
    }

    static bool Held(KeyCode a, KeyCode b) => Input.GetKey(a) || Input.GetKey(b);

    // ---- evaluation ----

    void Evaluate()
    {
        m_sourcePos = CentreOnScreen();
        m_tempDist = MathF.Max(0f, Vector3.Distance(m_sourcePos, m_touchPos));
        if (m_tempDist <= deadZoom && !m_isPress)
        {
            m_isPress = true;
            Clear();
        }
        if (!m_isPress || m_tempDist < liveZoom) return;

        m_tempVecMove = Unit(m_touchPos - m_sourcePos);
        m_tempDist = MathF.Min(m_tempDist, deadZoom);
        if (m_gJoyPoint != null && m_gJoyPoint) m_gJoyPoint.Transform.LocalPosition = m_tempVecMove * m_tempDist;

        if (!WorldDirection(out var world)) return;
        var horizontal = new Vector3(world.X, 0f, world.Z);
        var player = Player;
        bool pending = m_vecMove != Vector3.Zero;
        bool turned = horizontal != m_gridDirection && player.MoveDistance < 0.1f;
        if (pending && !player.IsMoveStop && !turned) return;

        var moved = player.MoveTransform;
        if (moved == null) return;
        m_gridDirection = horizontal;
        var p = moved.Position;
        m_vecMove = CMathX.PositionDirGrid(p, p + m_gridDirection, 1, p.Y);
        bool reachable = Reachable(p);
        if (m_tempDist < feignZoom) IsCanMove = false;
        else
        {
            IsCanMove = m_tempDist <= maxZoom;
            if (reachable)
            {
                Call(m_luaFMoveStr, m_vecMove);
                return;
            }
        }
        if (!reachable) Call(m_luaFMoveFailStr, world);
        m_vecMove = Vector3.Zero;
    }

    /// <summary>The centre's screen point through the interface camera (zero without one).</summary>
    Vector3 CentreOnScreen()
    {
        var cam = InputCameras.Interface;
        return cam != null ? cam.WorldToScreenPoint(Centre.Position) : Vector3.Zero;
    }

    /// <summary>The stick's direction in the world, seen from the game camera controller, and its sector code.</summary>
    bool WorldDirection(out Vector3 world)
    {
        world = Vector3.Zero;
        var cam = Player.CameraControl;
        if (cam == null || !cam) return false;
        world = CMathX.DirectionCamera(cam, new Vector3(m_tempVecMove.X, 0f, m_tempVecMove.Y), out var code);
        direction = (int)code;
        return true;
    }

    bool Reachable(Vector3 p)
    {
        var player = Player;
        return !player.IsSlopeLimitByEnd(p, m_vecMove, p.Y)
            && player.CanMoveNextByRay(p + new Vector3(0f, 1f, 0f), m_gridDirection)
            && player.IsWalkable(m_vecMove);
    }

    static Vector3 Unit(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>Asked by the own unit's movement at the end of a move: true when the next step has
    /// been sent to the scripts and the move must not complete.</summary>
    public virtual bool HasNextTarget()
    {
        m_tempDist = MathF.Max(0f, Vector3.Distance(m_sourcePos, m_touchPos));
        if (!m_isPress || m_tempDist > maxZoom) return false;
        m_tempVecMove = Unit(m_touchPos - m_sourcePos);
        if (!WorldDirection(out var world)) return false;
        m_gridDirection = world;
        var player = Player;
        var root = player.Root;
        var moved = player.MoveTransform;
        if (root == null || moved == null) return false;
        m_vecMove = CMathX.PositionNextGridCamera(root, m_gridDirection, 1);
        if (Reachable(moved.Position))
        {
            IsCanMove = true;
            Call(m_luaFMoveStr, m_vecMove);
            return true;
        }
        Call(m_luaFMoveFailStr, Unit(world));
        m_vecMove = Vector3.Zero;
        return false;
    }

    // ---- release ----

    void Release()
    {
        if (!m_isPress) return;
        Reset();
        if (Player.IsMoveStop) stopInput(null);
        else Player.AddMoveCompletion(_stopInput);
        if (!IsCanMove) Scripts.CallFunction(m_luaFClickStr, []);
    }

    /// <summary>The knob springs back in 0.1 s; the stick is no longer held and points nowhere.</summary>
    void Reset()
    {
        if (m_gJoyTween != null && m_gJoyTween)
        {
            m_gJoyTween.from = m_gJoyTween.value;
            m_gJoyTween.to = m_localPos;
            m_gJoyTween.duration = 0.1f;
            m_gJoyTween.ResetToBeginning();
            m_gJoyTween.PlayForward();
        }
        else if (m_gJoyPoint != null && m_gJoyPoint) m_gJoyPoint.Transform.LocalPosition = m_localPos;
        m_isPress = false;
        direction = 0;
    }

    void stopInput(object? args)
    {
        m_vecMove = Vector3.Zero;
        Scripts.CallFunction(m_luaFUPressStr, []);
        var done = onInputComplete;
        if (done == null) return;
        onInputComplete = null;
        done();
    }

    /// <summary>Forgets the pending step.</summary>
    public void Clear() => m_vecMove = Vector3.Zero;

    void Call(string name, Vector3 value) => Scripts.CallFunction(name, [value]);
}
