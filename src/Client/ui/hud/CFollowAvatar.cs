// Keeps a head-up object over a unit's head as the head camera sees it, and moves it between the
// head camera's layer and a layer no camera draws by distance from the own unit and by view. An
// object on the "hidden by others" layer is left alone. The own unit's object stays centred and
// eases vertically once placed. A unit gone from the registry switches the component off.
using System.Numerics;
using Engine;
using Client.Core.Cameras;
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.UI;

[ComponentType]
public class CFollowAvatar : Behaviour
{
    public int HIDE_DISTANCE = 20;
    public int LAYER_HIDE = 19;
    public int LAYER_HEAD = 20;
    public int LAYER_HEAD_HIDE = 23;
    public uint uid;
    public float offsetH = 2.5f;
    public float offsetX, offsetY, offsetZ;
    public IHeadUpUnits? mAvaMgr;
    public Transform? mAvatar;
    public Camera? gameCamera, headCamera;
    public Vector3 m_posA, m_posB, m_posC;
    public float distance;
    public int curLayer;
    public bool isFirst;

    protected override void Awake()
    {
        mAvaMgr = ClientServices.Current.HeadUpUnits;
        TakeCameras();
    }

    void TakeCameras()
    {
        gameCamera = HudSkeleton.MainCamera;
        headCamera = HudSkeleton.HeadCamera;
    }

    protected override void OnEnable() => isFirst = false;

    public static CFollowAvatar? Get(Transform? t) => t == null || !t ? null : t.GameObject.GetComponent<CFollowAvatar>();

    public bool IsInView(Vector3 p)
    {
        if (gameCamera == null || !gameCamera) return false;
        var camera = gameCamera.Transform;
        var to = p - camera.Position;
        if (to == Vector3.Zero) return false;
        return Vector3.Dot(camera.Forward, Vector3.Normalize(to)) > 0f;
    }

    protected override void LateUpdate()
    {
        var units = mAvaMgr ??= ClientServices.Current.HeadUpUnits;
        if (!units.TryGetOwn(out uint myUid, out var myRoot)) return;
        var unit = mAvatar = units.Root(uid);
        if (unit == null)
        {
            Enabled = false;
            return;
        }
        if (GameObject.Layer == LAYER_HIDE) return;
        // a camera made again (scene change, re-login) is taken afresh
        if (gameCamera == null || !gameCamera || headCamera == null || !headCamera) TakeCameras();
        var pos = unit.Position;
        int layer;
        if (uid == myUid) layer = LAYER_HEAD;
        else
        {
            distance = Vector3.Distance(myRoot.Position, pos);
            if (distance >= HIDE_DISTANCE) layer = LAYER_HEAD_HIDE;
            else layer = IsInView(pos) && units.IsModelActive(uid) ? LAYER_HEAD : LAYER_HEAD_HIDE;
        }
        curLayer = layer;
        if (GameObject.Layer != curLayer) UtilGameObject.ChangeLayerRecursively(GameObject, curLayer);
        if (curLayer != LAYER_HEAD || gameCamera == null || !gameCamera || headCamera == null || !headCamera) return;
        m_posA = pos + new Vector3(0f, offsetH + offsetY, 0f);
        m_posB = gameCamera.WorldToViewportPoint(m_posA);
        m_posC = headCamera.ViewportToWorldPoint(m_posB);
        if (uid != myUid)
        {
            Transform.Position = m_posC;
            var local = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(local.X + offsetX, local.Y, offsetZ);
            return;
        }
        var q = Transform.InverseTransformPoint(m_posC);
        var goal = new Vector3(q.X + offsetX, q.Y + 0.6f, offsetZ);
        if (!isFirst)
        {
            Transform.LocalPosition = goal;
            isFirst = true;
            return;
        }
        float y = Transform.LocalPosition.Y;
        Transform.LocalPosition = new Vector3(0f, y + (goal.Y - y) * Math.Clamp(2f * Time.DeltaTime, 0f, 1f), offsetZ);
    }
}
