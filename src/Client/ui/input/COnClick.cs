// Tap input: turns the frame's taps into reports for the scripts: a tap on the map with the
// touched ground point ("ava_move.ClickMap"), a press that began over the interface
// ("ava_move.ClickUI" on its release), a finger moving or lifting ("ava_move.ClickDelta") and a
// press on a unit ("AVATAR_SELECT"). While a map tap is handled the interface's notifications
// and the stick are off, and the movement may ask HasNextTarget for a press-move step.
//
// Every report hands the scripts a dictionary with the keys "pointClick" and "point". A script
// may keep the dictionary it was given, so a report after one that the scripts received fills a
// new dictionary (a copy of the last one) instead of changing the one they hold.
using System.Numerics;
using Client.Core.Maths;
using Client.Core.Services;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class COnClick : ScriptCallableBehaviour
{
    public static COnClick? g_Instance;

    /// <summary>The report dictionary handed to the scripts.</summary>
    public static Dictionary<string, object> m_data = new();

    public bool m_isPressMove;
    public bool m_isAcitve;
    public int m_mapMask;
    public RaycastHit m_rayHit;
    /// <summary>uid of the unit under the current press (0: none).</summary>
    public uint m_clickAvatarUid;
    /// <summary>The current press began over the interface.</summary>
    public bool m_clickUI;
    public Vector3 m_vecMove;
    public Vector3 m_sourcePos;

    public const string PointClickKey = "pointClick", PointKey = "point";
    const float MapRayLength = 200f;

    public COnClick()
    {
        m_data = new Dictionary<string, object>();
        m_mapMask = LayerMask.NameToLayer("Map") is var map and >= 0 ? 1 << map : 0;
    }

    public static COnClick? getInstance() => g_Instance != null && g_Instance ? g_Instance : null;

    public bool IsPress => m_isPressMove;
    public bool HasTarget => m_vecMove != Vector3.Zero;
    public bool IsClickUI => m_clickUI;

    public void SetActive(bool pBool) => m_isAcitve = pBool;

    public void SetClickAvatar(uint pUid) => m_clickAvatarUid = pUid;

    protected override void Awake()
    {
        if (getInstance() == null) g_Instance = this;
    }

    protected override void OnDestroy()
    {
        if (g_Instance == this) g_Instance = null;
    }

    /// <summary>One frame of tap input (the scripts may call it too).</summary>
    public new void Update() => FrameStep();

    protected override void FrameStep()
    {
        if (!ClientServices.Current.OwnPlayer.Exists) return;
        bool down = InputMotion.DeviceInputDown(0) || InputMotion.DeviceInputDown(1);
        bool up0 = InputMotion.DeviceInputUp(0), up1 = InputMotion.DeviceInputUp(1);
        bool moved0 = InputMotion.DeviceInputMove(0), moved1 = InputMotion.DeviceInputMove(1);

        // A touch that the platform cancelled never reports a lift: once no finger is down
        // any more, the press it began is over (else the next map tap would count as an
        // interface tap, or as a press on the unit of the cancelled press).
        if (Platform.IsMobile && (m_clickUI || m_clickAvatarUid != 0) && !up0 && !up1 && !AnyFingerDown())
        {
            m_clickUI = false;
            m_clickAvatarUid = 0;
        }

        if (moved0 || moved1)
        {
            if (moved0) SetPoints(InputMotion.DeviceInputPosition(0));
            if (moved1) SetPoints(InputMotion.DeviceInputPosition(1));
            Report("ava_move.ClickDelta");
        }
        else if (up0 || up1)
        {
            SetPoints(Vector3.Zero);
            Report("ava_move.ClickDelta");
        }

        if (down && UICamera.IsOverUI) m_clickUI = true;

        if (up0 || up1)
        {
            if (m_clickUI)
            {
                if (up0) ReportUI(0);
                if (up1) ReportUI(1);
                m_clickUI = false;
                return;
            }
        }
        else if (m_clickUI)
        {
            m_clickAvatarUid = 0;
            return;
        }

        if (!m_isAcitve)
        {
            m_clickAvatarUid = 0;
            return;
        }

        if (m_clickAvatarUid == 0)
        {
            bool c0 = InputMotion.IsClick0, c1 = InputMotion.IsClick1;
            if (!c0 && !c1) return;
            BeginMapTap();
            if (c0) MapTap(InputMotion.DeviceInputPosition(0));
            if (c1) MapTap(InputMotion.DeviceInputPosition(1));
            EndMapTap();
            return;
        }

        if (down) ClientServices.Current.Scripts.QueueEvent("AVATAR_SELECT", m_clickAvatarUid);
        if (up0 || up1) m_clickAvatarUid = 0;
    }

    static bool AnyFingerDown()
    {
        int n = Input.TouchCount;
        for (int i = 0; i < n; i++)
            if (Input.GetTouch(i).Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
        return false;
    }

    void ReportUI(int index)
    {
        SetPoints(InputMotion.DeviceInputPosition(index));
        Report("ava_move.ClickUI");
    }

    void BeginMapTap()
    {
        m_sourcePos = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
        m_vecMove = Vector3.Zero;
        m_isPressMove = true;
        UICamera.ToggleNotify(false);
        var joy = CJoySystem.getInstance();
        if (joy != null) joy.IsActive = false;
    }

    void EndMapTap()
    {
        m_vecMove = Vector3.Zero;
        m_isPressMove = false;
        UICamera.ToggleNotify(true);
        var joy = CJoySystem.getInstance();
        if (joy != null) joy.IsActive = true;
    }

    void MapTap(Vector3 screen)
    {
        m_rayHit = default;
        bool hit = false;
        var cam = InputCameras.Main;
        if (cam != null)
        {
            var ray = cam.ScreenPointToRay(screen);
            hit = Physics.Raycast(ray, out m_rayHit, MapRayLength, m_mapMask);
        }
        var data = Writable();
        data[PointClickKey] = hit ? m_rayHit.Point : Vector3.Zero;
        // "point" is the hit record's point as the ray test left it: empty after a miss
        data[PointKey] = hit ? m_rayHit.Point : Vector3.Zero;
        Report("ava_move.ClickMap");
    }

    /// <summary>Asked first by the own unit's movement at the end of a move: during a map tap, the
    /// next cell toward the touch from the screen centre, when walkable.</summary>
    public bool HasNextTarget()
    {
        if (!m_isPressMove) return false;
        var player = ClientServices.Current.OwnPlayer;
        var root = player.Root;
        if (root == null) return false;
        var d = InputMotion.DeviceInputPosition(0) - m_sourcePos;
        float len = d.Length();
        d = len > 1e-5f ? d / len : Vector3.Zero;
        var s = CMathX.DirectionGrid(Vector3.Zero, new Vector3(d.X, 0f, d.Y));
        var p = root.Position;
        m_vecMove = CMathX.PositionNextGrid(p, p + s, 1);
        if (player.IsWalkable(m_vecMove))
        {
            Writable()[PointKey] = m_vecMove;
            Report("ava_move.ClickMap");
            return true;
        }
        m_vecMove = Vector3.Zero;
        return false;
    }

    // ---- the report dictionary ----

    bool _handedOut;

    /// <summary>The dictionary to fill: a copy of the last one once the scripts were handed it.</summary>
    Dictionary<string, object> Writable()
    {
        if (_handedOut)
        {
            m_data = new Dictionary<string, object>(m_data);
            _handedOut = false;
        }
        return m_data;
    }

    void SetPoints(Vector3 p)
    {
        var data = Writable();
        data[PointClickKey] = p;
        data[PointKey] = p;
    }

    void Report(string function)
    {
        _handedOut = true;
        ClientServices.Current.Scripts.CallFunction(function, [m_data]);
    }
}
