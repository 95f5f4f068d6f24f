// A unit model shown with its effects through the separate effect camera ("EffectCamera") on the
// layer "EffectUI"; a press on its drag surface (layer "Back2d") starts turning it. Its attack
// effects and its first "FIGHT_SEND" clip event of every clip are taken off, so the preview never
// strikes. A model without a unit component is shown without that step, and logged.
using System.Numerics;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Effects;
using Client.UI;
using Client.Assets;
using Engine;

namespace Client.World;

/// <summary>
/// Start and the assetName setter both load within the call and hand the result to Build, which
/// strips the model, places it under this object, points the camera control here and sets IsActive.
/// From then on Update restores the layer, tracks a drag through isDrag and writes sourceAngle_y to
/// the model. That angle survives a change of model, as Build does not reset it.
/// </summary>
[ComponentType]
public class CEffectModel : Behaviour
{
    public const string FightSend = "FIGHT_SEND";
    static readonly string[] s_recycled = ["efx_guanghun", "efx_zhujuejiaodiguangquan", "attack"];

    public bool IsActive;
    public float speedRoate = 10f;
    public string? initAssetName;
    public Vector3 modelPos;
    public bool isDrag;
    public RaycastHit hit;
    public float sourceAngle_y;
    public GameObject? avatarModel;
    public string? m_assetName;
    public Camera? UIAvatarCamera;
    public string m_layerName = "EffectUI";
    public UICamCtrl? m_camCtrl;
    public Transform? m_transform;
    public Vector3 transformScale = new(5f, 5f, 5f);
    public int layerIndex;

    protected override void Start()
    {
        FindCamera();
        m_transform = Transform;
        sourceAngle_y = 0f;
        // Unlike in the assetName setter, an empty name here does not bring a copy of the own
        // player.
        if (string.IsNullOrEmpty(initAssetName)) return;
        avatarModel = ClientServices.Current.Assets.LoadSync<GameObject>(initAssetName, true, false, false);
        Build();
    }

    void FindCamera()
    {
        // Looks up just what is still missing, so Build can call this again and find a camera that
        // was not there at Start.
        if (UIAvatarCamera == null) UIAvatarCamera = GameObject.Find("EffectCamera")?.GetComponent<Camera>();
        if (m_camCtrl == null && UIAvatarCamera != null) m_camCtrl = UIAvatarCamera.GetComponent<UICamCtrl>();
    }

    public string? assetName
    {
        set
        {
            m_assetName = value;
            if (avatarModel != null) Destroy(avatarModel);
            avatarModel = string.IsNullOrEmpty(value)
                ? CAvatarManager.getInstance().GetAvatarClone(0)
                : ClientServices.Current.Assets.LoadSync<GameObject>(value, true, false, false);
            Build();
        }
    }

    public string layerName { set => m_layerName = value ?? "EffectUI"; }

    public CAvatarElementData? UpdateElement
    {
        set
        {
            if (value == null || avatarModel == null) return;
            var u = avatarModel.GetComponent<CAvatarElementUpdate>() ?? avatarModel.AddComponent<CAvatarElementUpdate>();
            u.SetAvatar(avatarModel);
            u.SetData(value);
        }
    }

    void Build()
    {
        var model = avatarModel;
        if (model == null) return;
        FindCamera();
        var cc = model.GetComponent<CharacterController>();
        if (cc != null) DestroyImmediate(cc);
        // Names are matched by substring, so an effect named "attack_01" is recycled and one with
        // none of the parts stays. The break keeps a name that holds two parts from being recycled
        // twice.
        foreach (var fx in model.GetComponentsInChildren<FXController>(true))
            foreach (var part in s_recycled)
                if (fx.GameObject.Name.Contains(part)) { fx.Recycle(true); break; }
        var unit = model.GetComponent<CAvatar>();
        if (unit == null) DB.LogWarning("CEffectModel: the model " + model.Name + " has no unit component; its clips keep their events");
        else
        {
            unit.avatarUid = 0;
            foreach (var clip in unit.animationMotion.getAnimationAll())
            {
                // FindIndex gives -1 when the clip has no such event, and the clip is then left as
                // it is.
                int i = clip.m_lstClipEvent.FindIndex(e => e.m_strEventID == FightSend);
                if (i >= 0) clip.m_lstClipEvent.RemoveAt(i);
            }
        }
        layerIndex = LayerMask.NameToLayer(m_layerName);
        model.Transform.SetParent(Transform, false);
        model.Transform.LocalPosition = modelPos;
        model.Transform.LocalScale = transformScale;
        model.Name = CAvatarModel.ModelName;
        if (m_camCtrl != null) m_camCtrl.targetTransform = Transform;
        // A negative index such as -1 becomes 4294967295 as uint, so this one test keeps the index
        // within 0 to 31. It comes after the parenting, so the model's objects change layer too.
        if ((uint)layerIndex <= 31u) Client.Core.Utilities.UtilGameObject.ChangeLayerRecursively(GameObject, layerIndex);
        // Loaded hidden (not shown), it is shown once it stands in the preview.
        if (!model.ActiveSelf) model.SetActive(true);
        IsActive = true;
    }

    protected override void Update()
    {
        // IsActive stays true when a later load gives no model, so the model is tested as well.
        if (!IsActive || avatarModel == null) return;
        if (GameObject.Layer != layerIndex && (uint)layerIndex <= 31u)
            Client.Core.Utilities.UtilGameObject.ChangeLayerRecursively(GameObject, layerIndex);
        if (isDrag)
        {
            if (InputMotion.DeviceInputUp(0)) isDrag = false;
        }
        else if (InputMotion.DeviceInputDown(0) && UIAvatarCamera != null)
        {
            // The ray tests the drag surface's layer alone, and the hit must be on this very
            // object, so a press on another preview's surface does not turn this model.
            var ray = UIAvatarCamera.ScreenPointToRay(InputMotion.DeviceInputPosition(0));
            if (Physics.Raycast(ray, out hit, 10000f, 1 << WorldLayers.Back2d) && hit.Collider != null && hit.Collider.GameObject == GameObject)
            {
                isDrag = true;
                sourceAngle_y = avatarModel.Transform.EulerAngles.Y;
            }
        }
        if (isDrag) sourceAngle_y -= InputMotion.TouchDeltaUpDown() * speedRoate;
        // Written on every active frame, drag or not, so a rotation set on the model elsewhere is
        // overwritten here. At speed 10, a delta of 3 turns it by 30 degrees.
        avatarModel.Transform.LocalRotation = MathUtil.Euler(0f, sourceAngle_y, 0f);
    }
}
