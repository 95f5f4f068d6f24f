// A unit model shown inside an interface view on the layer "avatarUI": loaded from its template by
// asset name, or a copy of the own player. The player turns it by dragging; it plays named
// actions, changes parts, sizes itself and its particle effects, and reports clicks. A load that
// comes back after the name has changed again is dropped.
using System.Numerics;
using Client.Core.Logging;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using Client.Assets;
using Engine;

namespace Client.World;

/// <summary>
/// Setting assetName drives the preview: the old model is destroyed, then Build runs at once on a
/// copy of the own player, or later from OnModelLoaded. Build attaches the model under this object,
/// plays an action that was waiting, and sets isActive, without which Update does nothing. Until
/// then m_avaModel is null and requests are dropped, except an action, which Play stores.
/// </summary>
[ComponentType]
public class CAvatarModel : Behaviour
{
    public const string ModelName = "ui_avatar";

    public bool isActive;
    public float speedRoate = 60f;
    public string? initAssetName;
    public bool canRotate = true;
    public bool canClick;
    public string targetKey = "";
    public string eventID = "";
    public EVENT_ELEMENT? callback;
    public int efxRenderQueue = 3200;
    public bool m_isDrag;
    public float m_angleY = 180f;
    public GameObject? m_avaModel;
    public string? m_assetName;
    public string m_layerName = "avatarUI";
    public string? m_action;
    public EVENT_ELEMENT? m_ecall;
    public Vector3 m_sizeScale;

    readonly EVENT_ELEMENT_LOAD _onLoaded;

    public CAvatarModel() => _onLoaded = OnModelLoaded;

    protected override void Awake()
    {
        // Returns here because the setter takes an empty name as a request for the own player's
        // copy.
        if (string.IsNullOrEmpty(initAssetName)) return;
        m_angleY = 180f;
        assetName = initAssetName;
    }

    // ---- properties set by name ----

    public string? assetName
    {
        set
        {
            // Stored before the load starts, since OnModelLoaded compares its param with this
            // field and drops a model whose name differs.
            m_assetName = value;
            DestroyModel();
            if (string.IsNullOrEmpty(value))
            {
                m_avaModel = CAvatarManager.getInstance().GetAvatarClone(0);
                Build();
                return;
            }
            WorldServices.Assets.LoadAsyn(value, _onLoaded, true, false, value, true);
        }
    }

    public string? aniName
    {
        set
        {
            // Goes straight to the Animator on the model's root object; with no model yet the name
            // is lost, not kept as in Play.
            var a = m_avaModel != null ? m_avaModel.GetComponent<Animator>() : null;
            if (a != null && !string.IsNullOrEmpty(value)) a.CrossFade(value, 0.2f);
        }
    }

    public CAvatarElementData? UpdateElement
    {
        set
        {
            // Data set before the model is there is dropped, so set it from callback or later;
            // Build adds the parts component before it calls back.
            if (value == null || m_avaModel == null) return;
            var u = m_avaModel.GetComponent<CAvatarElementUpdate>();
            if (u != null) u.SetData(value);
        }
    }

    public string layerName { set => m_layerName = value ?? "avatarUI"; }

    void OnModelLoaded(string name, object? obj, object? param)
    {
        var model = obj as GameObject;
        // Gone meanwhile, or the name changed since: the late model is not shown.
        if (this == null || !Equals(param as string, m_assetName))
        {
            if (model != null) Destroy(model);
            return;
        }
        // Two loads of the same name both pass the check, as when A, B and A are asked for in
        // turn; the model that came first is destroyed here so that one stays.
        DestroyModel();
        m_avaModel = model;
        Build();
    }

    void DestroyModel()
    {
        if (m_avaModel != null) Destroy(m_avaModel);
        m_avaModel = null;
        isActive = false;
    }

    void Build()
    {
        var model = m_avaModel;
        // A load that brings no model ends here, with isActive left false by DestroyModel.
        if (model == null) return;
        Util.ChangeLayer(model, m_layerName);
        var cc = model.GetComponent<CharacterController>();
        if (cc != null) DestroyImmediate(cc);
        foreach (var fx in model.GetComponentsInChildren<FXController>(true)) fx.Recycle(true);
        // The holder's X scale is written back to all three axes, so a holder at (2, 3, 1) becomes
        // (2, 2, 2).
        SetSize(Transform.LocalScale.X);
        // Not null here: the model exists, and getCavatar adds the unit component when it is
        // missing.
        var unit = getCavatar()!;
        unit.moveMotion.isTurnto = true;
        model.Transform.SetParent(Transform, false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalScale = Vector3.One;
        model.Transform.LocalRotation = Quaternion.Identity;
        model.Name = ModelName;
        isActive = true;
        m_angleY = 180f;
        if (!string.IsNullOrEmpty(m_action)) Play(m_action, m_ecall);
        var parts = model.GetComponent<CAvatarElementUpdate>() ?? model.AddComponent<CAvatarElementUpdate>();
        parts.SetAvatar(model);
        // Runs before the final turn below, so a rotation the callback sets on the model is
        // overwritten, while a new m_angleY takes effect.
        callback?.Invoke(targetKey);
        model.Transform.LocalRotation = MathUtil.Euler(0f, m_angleY, 0f);
    }

    public void SetSize(float size)
    {
        if (m_avaModel == null) return;
        foreach (var ps in m_avaModel.GetComponentsInChildren<ParticleSystem>(true))
        {
            ps.ScalingMode = ParticleSystemScalingMode.Hierarchy;
            foreach (var r in ps.GetComponentsInChildren<Renderer>(true))
                if (r.SharedMaterial != null && r.Material is { } m) m.RenderQueue = efxRenderQueue;
            ps.Clear();
            ps.Play();
        }
        m_sizeScale = new Vector3(size, size, size);
        Transform.LocalScale = m_sizeScale;
    }

    public void ResetSize() => SetSize(Transform.LocalScale.X);

    public void Play(string action, EVENT_ELEMENT? ecall)
    {
        var unit = getCavatar();
        if (unit == null)
        {
            // One request is kept: a later call before the model is there replaces both the action
            // and its callback.
            m_action = action;
            m_ecall = ecall;
            return;
        }
        // Emptied before playing, so the next Build does not repeat the action.
        m_action = null;
        m_ecall = null;
        unit.animationMotion.play(action, ecall);
    }

    public CAvatar? getCavatar()
    {
        if (m_avaModel == null) return null;
        return m_avaModel.GetComponent<CAvatar>() ?? m_avaModel.AddComponent<CAvatar>();
    }

    public void SetGuangHunRenderQueue(GameObject? go, int queue) { }

    public void SetGameObjectLayer(GameObject? go, string layer)
    {
        if (go == null) return;
        foreach (var e in go.GetComponentsInChildren<Efx_RenderAlpha>(true)) e.layer = layer;
    }

    Material?[]? ModelMaterials()
    {
        // Looks at the model's root object alone; without a renderer there the result is null, and
        // the shader setters change nothing and log nothing.
        var r = m_avaModel != null ? m_avaModel.GetComponent<SkinnedMeshRenderer>() : null;
        return r?.Materials;
    }

    public void SetMaterialShader(string shaderName)
    {
        var shader = Shader.Find(shaderName);
        if (shader == null)
        {
            Debug.LogError("can not find shader " + shaderName);
            return;
        }
        foreach (var m in ModelMaterials() ?? [])
            if (m != null) m.Shader = shader;
    }

    /// <summary>Materials named "weapon..." get the first shader, the others the second; a missing
    /// shader is logged by its own name and nothing changes.</summary>
    public void SetPlayerShader(string weaponShader, string otherShader)
    {
        var s1 = Shader.Find(weaponShader);
        var s2 = Shader.Find(otherShader);
        if (s1 == null || s2 == null)
        {
            Debug.LogError("can not find shader " + (s1 == null ? weaponShader : otherShader));
            return;
        }
        // The match is case-sensitive and may sit anywhere in the name: "hero_weapon_01" gets the
        // first shader, "Weapon_01" the second.
        foreach (var m in ModelMaterials() ?? [])
            if (m != null) m.Shader = m.Name.Contains("weapon") ? s1 : s2;
    }

    public void ClearModel()
    {
        if (m_avaModel == null) return;
        var parts = m_avaModel.GetComponent<CAvatarElementUpdate>();
        if (parts != null)
        {
            parts.callback = null;
            Destroy(parts);
        }
        Destroy(m_avaModel);
        m_avaModel = null;
        isActive = false;
    }

    protected override void Update()
    {
        if (!isActive || !canRotate || m_avaModel == null) return;
        if (m_isDrag)
        {
            // A delta of 0.5 at speed 60 takes off 30 degrees, so 180 becomes 150. Between drags
            // the angle is read back from the model, so the next drag goes on from where it
            // stands.
            m_angleY -= InputMotion.TouchDeltaLeftRight() * speedRoate;
            m_avaModel.Transform.LocalRotation = MathUtil.Euler(0f, m_angleY, 0f);
        }
        else m_angleY = m_avaModel.Transform.EulerAngles.Y;
    }

    protected virtual void OnPress(bool pressed)
    {
        m_isDrag = pressed;
        // A release also disables the component, which stops Update until the next press enables
        // it again.
        Enabled = pressed;
    }

    protected virtual void OnClick()
    {
        if (!canClick) return;
        CMonUIManager.getInstance().sendEvent(eventID, GameObject, targetKey, GameObject.Name);
    }

    protected override void OnDestroy()
    {
        if (m_avaModel != null)
        {
            var parts = m_avaModel.GetComponent<CAvatarElementUpdate>();
            if (parts != null) parts.callback = null;
            Destroy(m_avaModel);
        }
        m_avaModel = null;
    }
}
