// Head plates: one copy of the scripts' plate template per registered unit, grouped five to a
// panel under the game container, placed late in each frame over the unit's head through the
// world and interface cameras, and only when something moved: all plates when the own unit
// jumped more than one unit, otherwise those in the view square whose unit or the own unit
// moved. The own unit's plate is placed once. The scripts fill a new plate when
// "ava_infoUI.CreatedUI" tells them it exists. A unit gone from the registry frees its plate.
using System.Numerics;
using Engine;
using Toolkit;
using Client.Core.Cameras;
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.UI;

/// <summary>
/// Keeps one HeadData record per unit, found by uid in m_dicHeadData and walked in the order of
/// m_listKey; the two must change together. AddHeadUIClone has to supply the template before
/// AddHeadUI can make a plate. AddHeadUI takes a record from m_listFreeHD or copies the template
/// into a panel from CurrentPanel, then calls the scripts. LateUpdate picks the plates to move and
/// Place projects them. DelHeadUI and clearAll hide plates and put their records on the free list.
/// The component starts switched off, so LateUpdate runs only after a caller enables it.
/// </summary>
[ComponentType]
public class AvatarInfoUI : Behaviour
{
    public const string CreatedFunction = "ava_infoUI.CreatedUI";
    public const float DefaultHeadHeight = 1.5775f;
    public const float PlateRaise = 45f;

    /// <summary>One plate.</summary>
    public sealed class HeadData
    {
        public uint uid;
        public Transform tf = null!;
        public GameObject go = null!;
        public UISprite? iconSp;
        public float osH;
        public bool isInit;
        public float offsetY, offsetX;
        public Vector3 lastPos;
    }

    public static AvatarInfoUI? g_instance { get => ClientState.Current.Get<AvatarInfoUI>(); set => ClientState.Current.Set(value); }

    public Camera? gameCamera;
    public Camera? uiCamera;
    public GameObject? con_game;
    public IHeadUpUnits m_avaMgr = ClientServices.Current.HeadUpUnits;
    public HeadData? m_headData;
    public Transform? m_transform;
    public Transform? m_avatar;
    public Vector3 m_posA, m_posB, m_posC;
    public Vector2 m_tmpPos2A, m_tmpPos2B;
    public Vector3 m_lastMyPos;
    public Vector3 m_nowMyPos;
    public bool m_isUpdateAll;
    public Dictionary<uint, HeadData> m_dicHeadData = new();
    public List<HeadData> m_listFreeHD = new();
    public List<uint> m_listKey = new();
    public GameObject? m_cloneGo;
    public uint m_uid;
    public List<Transform> m_listPanel = new();
    public int keyIndex, tmpCount;
    /// <summary>
    /// Serves both as the parking place and as the mark of a hidden plate: EnabledPanel compares
    /// against it exactly, so Hide must write this very value.
    /// </summary>
    public static readonly Vector3 m_hidePos = new(2000f, 2000f, 0f);
    public int offsetPanelDepth;
    public int panelChildCount = 5;
    public int viewIncrement = 5;

    /// <summary>The one instance: on first use added, switched off, to the game container.</summary>
    public static AvatarInfoUI? getInstance()
    {
        // The second test is the engine's own: a destroyed component is still a non-null reference
        // but tests false, and then a new one is added.
        var current = g_instance;
        if (current != null && current) return current;
        var container = HudSkeleton.GameContainer;
        if (container == null) return null;
        var ui = container.AddComponent<AvatarInfoUI>();
        ui.gameCamera = HudSkeleton.MainCamera;
        ui.uiCamera = HudSkeleton.UICamera;
        ui.con_game = container;
        ui.Enabled = false;
        g_instance = ui;
        return ui;
    }

    protected override void OnDestroy()
    {
        // Clears the slot only for the registered instance, so destroying an older one can't
        // unregister its successor.
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    public void AddHeadUIClone(GameObject clone)
    {
        m_cloneGo = clone;
        if (clone != null && clone) clone.Transform.LocalPosition = m_hidePos;
    }

    public void AddHeadUI(uint uid)
    {
        if (m_dicHeadData.ContainsKey(uid)) return;
        var root = m_avaMgr.Root(uid);
        var head = m_avaMgr.Head(uid);
        // Without a registered unit, a head or a template the request is dropped and not
        // remembered; the caller has to ask again.
        if (root == null || head == null || m_cloneGo == null || !m_cloneGo) return;
        HeadData hd;
        // Only the oldest free record is tried. If its object was destroyed, the record is thrown
        // away below and a new copy is made. A reused plate stays under the panel it was first
        // given.
        if (m_listFreeHD.Count > 0 && m_listFreeHD[0].go != null && m_listFreeHD[0].go)
        {
            hd = m_listFreeHD[0];
            m_listFreeHD.RemoveAt(0);
            // a record that served the own unit is placed again for its new unit
            hd.isInit = false;
        }
        else
        {
            if (m_listFreeHD.Count > 0) m_listFreeHD.RemoveAt(0);
            var go = Instantiate(m_cloneGo, CurrentPanel());
            go.Transform.LocalScale = Vector3.One;
            hd = new HeadData { go = go, tf = go.Transform };
            var icon = UtilGameObject.FindChild(go, "ui_icon");
            hd.iconSp = icon != null ? icon.GetComponent<UISprite>() : null;
            if (hd.iconSp != null) hd.iconSp.m_isMakePixelPerfectByLoad = true;
        }
        hd.uid = uid;
        if (hd.iconSp != null) hd.iconSp.isResize = true;
        hd.go.Name = string.Format("ui_AvaHead{0}{1}{2}", "(", uid, ")");
        // A head 1.8 straight above the root gives 1.8. If both transforms coincide the distance
        // is 0, and the default keeps the plate from being placed at the root.
        hd.osH = Vector3.Distance(root.Position, head.Position);
        if (hd.osH == 0f) hd.osH = DefaultHeadHeight;
        // Registered before the script call, so a script that asks GetHeadUI for this uid during
        // the call finds the plate.
        m_listKey.Add(uid);
        m_dicHeadData[uid] = hd;
        ClientServices.Current.Scripts.CallFunction(CreatedFunction, [uid, hd.go]);
    }

    Transform CurrentPanel()
    {
        if (m_listPanel.Count > 0)
        {
            // Only the newest panel is tested for room. Hidden plates remain children and still
            // count, so with a limit of 5 the sixth copy opens a new panel.
            var last = m_listPanel[^1];
            if (last != null && last && last.ChildCount < panelChildCount) return last;
        }
        var go = new GameObject("HeadPanel_" + m_listPanel.Count);
        var parent = con_game != null && con_game ? con_game.Transform : Transform;
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalEulerAngles = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        int back2d = LayerMask.NameToLayer("Back2d");
        if (back2d >= 0) go.Layer = back2d;
        var panel = go.AddComponent<UIPanel>();
        var own = parent.GameObject.GetComponent<UIPanel>();
        panel.depth = offsetPanelDepth + (own != null ? own.depth : 0);
        m_listPanel.Add(go.Transform);
        return go.Transform;
    }

    public GameObject? GetHeadUI(uint uid) => m_dicHeadData.TryGetValue(uid, out var hd) ? hd.go : null;

    public void SetOffsetX(uint uid, float value)
    {
        // Only stored; the shift shows the next time Place runs for this plate. An unknown uid is
        // ignored, so AddHeadUI has to come first.
        if (m_dicHeadData.TryGetValue(uid, out var hd)) hd.offsetX = value;
    }

    public void SetOffsetY(uint uid, float value)
    {
        if (m_dicHeadData.TryGetValue(uid, out var hd)) hd.offsetY = value;
    }

    /// <summary>Forgets every plate; the plates leave the screen and their objects wait for reuse.</summary>
    public void clearAll()
    {
        for (int i = 0; i < m_listKey.Count; i++)
            if (m_dicHeadData.TryGetValue(m_listKey[i], out var hd))
            {
                Hide(hd);
                ResetData(hd);
                m_listFreeHD.Add(hd);
            }
        m_dicHeadData.Clear();
        m_listKey.Clear();
    }

    public void DelHeadUI(uint uid)
    {
        if (!m_dicHeadData.TryGetValue(uid, out var hd)) return;
        Hide(hd);
        ResetData(hd);
        m_listFreeHD.Add(hd);
        m_listKey.Remove(uid);
        m_dicHeadData.Remove(uid);
    }

    /// <summary>
    /// Parks the plate and scales its parts to zero. Neither AddHeadUI nor Place restores those
    /// scales, so whatever fills a reused plate must scale up the parts it shows.
    /// </summary>
    static void Hide(HeadData hd)
    {
        var tf = hd.tf;
        if (tf == null || !tf) return;
        for (int i = 0; i < tf.ChildCount; i++)
        {
            var child = tf.GetChild(i);
            if (child.Name.StartsWith("ui_", StringComparison.Ordinal)) child.LocalScale = Vector3.Zero;
        }
        var table = tf.Find("Table");
        if (table != null)
            for (int i = 0; i < table.ChildCount; i++)
            {
                var child = table.GetChild(i);
                // A row under Table without the ui_ prefix keeps its own scale; its direct
                // children are shrunk instead.
                if (child.Name.StartsWith("ui_", StringComparison.Ordinal)) child.LocalScale = Vector3.Zero;
                else
                    for (int k = 0; k < child.ChildCount; k++) child.GetChild(k).LocalScale = Vector3.Zero;
            }
        tf.LocalPosition = m_hidePos;
    }

    public void ResetData(HeadData? hd)
    {
        if (hd == null) return;
        hd.offsetY = 0f;
        hd.offsetX = 0f;
    }

    public void EnabledPanel(Transform panelTf, bool on)
    {
        var panel = panelTf != null ? panelTf.GameObject.GetComponent<UIPanel>() : null;
        if (panel == null) return;
        if (on)
        {
            if (!panel.Enabled) panel.Enabled = true;
            return;
        }
        // Switching off needs each child parked: with five plates and four hidden the panel stays
        // on. A panel with no children counts as fully hidden, 0 of 0.
        int hidden = 0;
        for (int i = 0; i < panelTf!.ChildCount; i++)
            if (panelTf.GetChild(i).LocalPosition == m_hidePos) hidden++;
        if (hidden == panelTf.ChildCount && panel.Enabled) panel.Enabled = false;
    }

    /// <summary>
    /// A square on X and Z that ignores height. With ActiveDistance 20 and viewIncrement 5 the
    /// reach is 25, so a unit 24 away on both axes is inside, though about 34 away in a straight
    /// line.
    /// </summary>
    bool FieldOfVision(Vector3 unit)
    {
        float r = m_avaMgr.ActiveDistance + viewIncrement;
        return MathF.Abs(m_nowMyPos.X - unit.X) <= r && MathF.Abs(m_nowMyPos.Z - unit.Z) <= r;
    }

    static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-5f * 1e-5f;

    protected override void LateUpdate()
    {
        if (!m_avaMgr.TryGetOwn(out uint myUid, out var myRoot)) return;
        m_isUpdateAll = false;
        m_nowMyPos = myRoot.Position;
        // Going from X 10 to X 11.5 between two walks gives 1.5, over the limit, so the view and
        // movement tests below are skipped. A step of 0.4 leaves them in force.
        if (Vector3.Distance(m_lastMyPos, m_nowMyPos) > 1f) m_isUpdateAll = true;
        bool meStill = Same(m_lastMyPos, m_nowMyPos);
        tmpCount = m_listKey.Count;
        for (keyIndex = 0; keyIndex < tmpCount && keyIndex < m_listKey.Count; keyIndex++)
        {
            m_uid = m_listKey[keyIndex];
            if (!m_dicHeadData.TryGetValue(m_uid, out var hd)) continue;
            m_headData = hd;
            var root = m_avatar = m_avaMgr.Root(m_uid);
            if (root == null || hd.go == null || !hd.go)
            {
                // the unit left the registry (or the scripts destroyed the plate): free it
                DelHeadUI(m_uid);
                // Deletion shifts the next key into this index. With keys 7, 8, 9 and 8 removed at
                // index 1, 9 moves to 1; stepping back to 0 lets the loop's increment land on it.
                keyIndex--;
                tmpCount--;
                continue;
            }
            var pos = root.Position;
            if (!m_isUpdateAll)
            {
                if (!FieldOfVision(pos)) continue;
                if (Same(pos, hd.lastPos) && meStill) continue;
                hd.lastPos = pos;
            }
            if (m_uid == myUid)
            {
                if (hd.isInit) continue;
                hd.isInit = true;
            }
            Place(hd, pos);
        }
        m_headData = null;
        m_avatar = null;
        m_lastMyPos = m_nowMyPos;
    }

    void Place(HeadData hd, Vector3 unitPos)
    {
        if (gameCamera == null || !gameCamera) gameCamera = HudSkeleton.MainCamera;
        if (uiCamera == null || !uiCamera) uiCamera = HudSkeleton.UICamera;
        if (gameCamera == null || uiCamera == null) return;
        // Raises the point by the head height in world space, turns it into viewport coordinates
        // of the game camera, then into the world point the interface camera shows at that same
        // spot.
        m_posA = unitPos + new Vector3(0f, hd.osH, 0f);
        m_posB = gameCamera.WorldToViewportPoint(m_posA);
        m_posC = uiCamera.ViewportToWorldPoint(m_posB);
        m_transform = hd.tf;
        m_transform.Position = m_posC;
        // The offsets are in the panel's local units, so they are added after the world position
        // is set. Local Y 120 with offsetY 10 becomes 120 + 45 + 10 = 175; Z is flattened to 0.
        var local = m_transform.LocalPosition;
        m_transform.LocalPosition = new Vector3(local.X + hd.offsetX, local.Y + PlateRaise + hd.offsetY, 0f);
        m_transform = null;
    }
}
