// The component on the root of every unit model: the unit's identity (uid, type, mount), its
// movement, animation player and capsule, the bone points that effects and weapons hang on, the
// collider, tints and brightness on the renderer's own material copies, the death knock-back, and
// the hand-over of a click on the unit to the tap input. Each frame it ticks the unit's animation,
// then its movement.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using System.Numerics;
using Engine;

namespace Client.World;

/// <summary>
/// Holds one unit's state in one place and passes it on to the helpers that act on it, which keep
/// their own copies of the uid, mount and type; changes must go through the property setters for
/// those copies to stay equal. Awake has to run first, because the renderer and animator lookups
/// return nothing until it has set avatar. The collider, the part updater and the named bone points
/// are not made there: callers ask for them through InitCapsuleController, InitElementUpdate and
/// initPoint. After that, Update drives the two motions, while clicks arrive through the ray-cast
/// listeners that Awake adds and OnDestroy removes.
/// </summary>
[ComponentType]
public class CAvatar : Behaviour
{
    public const string HeadBone = "Bip001 Head";
    public const string HookBone = "Bip001 Spine1";
    public const string LeftHandBone = "Bip001 L Hand";
    public const string RightHandBone = "Bip001 R Hand";

    public CAvatarElementUpdate? avatarElementUpdate;
    public AvatarCapsule avatarCapsule = new();
    public CMoveMotion moveMotion = new();
    public CAnimationMotion animationMotion = new();
    public bool mIsVisible = true;
    public float removeDeley;
    public bool flowning;
    public GameObject? avatar;
    public Transform? m_transform;
    public string mLayer = "Avatar";
    public Transform? m_hookTransform;
    public Transform? m_headTransform;
    public Transform? m_leftTransform;
    public Transform? m_rightTransform;
    public Transform? m_leftWeaponTransform;
    public Transform? m_rightWeaponTransform;
    public bool isDynamicBone;
    public SpringBone[]? allDBones;
    public uint uid;
    public uint hUid;
    public string? hEfxKey;
    public int uType;
    /// <summary>
    /// Left out of the serialized data, so a stored true cannot make Awake skip its setup.
    /// </summary>
    [NonSerialized] public bool isAwake;
    public Collider? m_capsuleController;
    public SkinnedMeshRenderer? mSkinnedMeshRenderer;
    public CHitColorMotion? mHitColorMotion;
    public Animator? animation;
    public bool mIsDontDestroy;

    static readonly string[] s_clickLayers = ["Wall", "Avatar", "AvatarHide"];
    /// <summary>
    /// The one delegate given to every click layer, kept so that OnDestroy removes the same one
    /// that Awake added.
    /// </summary>
    EVENT_ELEMENT_HIT? _clickHandler;

    // ---- properties ----

    public int mLayerInt => LayerMask.NameToLayer(mLayer);

    public uint avatarUid
    {
        get => uid;
        set
        {
            uid = value;
            moveMotion.uid = value;
            animationMotion.uid = value;
            // setUid also stamps the uid on each clip entry; entries built in Awake carry whatever
            // uid the player had at that time.
            animationMotion.setUid(value);
            removeDeley = 0f;
            flowning = false;
        }
    }

    public uint horseUid
    {
        get => hUid;
        set
        {
            hUid = value;
            moveMotion.hUid = value;
            // The player looks the mount up by its own copy of this uid when it drives the mount's
            // effect animators.
            animationMotion.hUid = value;
        }
    }

    public string? horseEfxKey
    {
        get => hEfxKey;
        set
        {
            hEfxKey = value;
            moveMotion.hEfxKey = value;
            animationMotion.hEfxKey = value;
        }
    }

    public int avatarType
    {
        get => uType;
        set
        {
            uType = value;
            moveMotion.uType = value;
        }
    }

    public CharacterController? characterController => moveMotion.m_characterController;

    public Collider? capsuleController => m_capsuleController;

    public SkinnedMeshRenderer? skinnedMeshRenderer
    {
        get
        {
            // Only the root object is searched, and a miss is not remembered, so a renderer added
            // later is found on the next read.
            if (mSkinnedMeshRenderer == null && avatar != null) mSkinnedMeshRenderer = avatar.GetComponent<SkinnedMeshRenderer>();
            return mSkinnedMeshRenderer;
        }
    }

    public bool IsDynamicBone
    {
        get => isDynamicBone;
        set
        {
            isDynamicBone = value;
            // Gathered once, on the first set, and from active objects only: a spring bone that is
            // inactive then, or added afterwards, is not switched by later sets.
            allDBones ??= GameObject.GetComponentsInChildren<SpringBone>(false);
            foreach (var b in allDBones)
                if (b != null) b.Enabled = value;
        }
    }

    public CHitColorMotion HitColorMotion
    {
        get
        {
            if (mHitColorMotion == null || !mHitColorMotion)
                mHitColorMotion = GameObject.GetComponent<CHitColorMotion>() ?? GameObject.AddComponent<CHitColorMotion>();
            return mHitColorMotion;
        }
    }

    public Animator? animator
    {
        get
        {
            if (animation == null && avatar != null) animation = avatar.GetComponent<Animator>();
            return animation;
        }
    }

    public bool isDontDestroy { get => mIsDontDestroy; set => mIsDontDestroy = value; }

    public Transform headTransform => Point(ref m_headTransform, HeadBone);
    public Transform hookTransform => Point(ref m_hookTransform, HookBone);
    public Transform leftTransform => Point(ref m_leftTransform, LeftHandBone);
    public Transform rightTransform => Point(ref m_rightTransform, RightHandBone);

    public Transform leftWeaponTransform
    {
        // The fallback to the root is stored in the field, which is why ClearWeaponTransform has
        // to leave the root out.
        get => m_leftWeaponTransform ??= Transform;
        set => m_leftWeaponTransform = value;
    }

    public Transform rightWeaponTransform
    {
        get => m_rightWeaponTransform ??= Transform;
        set => m_rightWeaponTransform = value;
    }

    /// <summary>
    /// Returns the stored point while it is alive, else searches by name below the root and falls
    /// back to the root itself, so callers get a usable transform even on a model without that
    /// bone. The fallback is stored too: a bone that appears later is picked up only when initPoint
    /// overwrites the slot.
    /// </summary>
    Transform Point(ref Transform? slot, string bone)
    {
        if (slot != null && slot) return slot;
        slot = Util.GetTarnsformByName(Transform, bone) ?? Transform;
        return slot;
    }

    // ---- life ----

    protected override void Awake()
    {
        if (isAwake) return;
        isAwake = true;
        // Must come before InitAnimationMotion, whose animator lookup goes through avatar. The
        // clip list and its tables follow in turn, since both read the clips from that animator.
        avatar = GameObject;
        m_transform = Transform;
        InitAnimationMotion();
        animationMotion.bulid();
        moveMotion.avatar = avatar;
        animationMotion.onAwake();
        moveMotion.onAwake();
        moveMotion.m_animationMotion = animationMotion;
        _clickHandler = OnMouseDownHit;
        CRayCastManager.getInstance();
        foreach (var layer in s_clickLayers) CRayCastManager.AddListener(layer, _clickHandler);
    }

    protected override void Update()
    {
        // An end callback fired by this tick runs before the movement step, so what it changes in
        // the movement already counts in the same frame.
        animationMotion.updateAnimation();
        moveMotion.onUpdate();
    }

    protected override void OnDestroy()
    {
        if (_clickHandler == null) return;
        foreach (var layer in s_clickLayers) CRayCastManager.RemoveListener(layer, _clickHandler);
    }

    /// <summary>A ray hit on a listened layer: a hit on this unit's root selects it for the tap input.</summary>
    public void OnMouseDownHit(int touch, RaycastHit hit)
    {
        // Every unit listens to the same layers and is told of each hit, so each one compares the
        // hit with its own root; a unit that has no uid yet cannot be selected.
        if (uid == 0 || hit.Transform == null || hit.Transform != m_transform) return;
        var click = COnClick.g_Instance;
        if (click != null && click) click.m_clickAvatarUid = uid;
    }

    // ---- operations ----

    public void InitAnimationMotion()
    {
        var a = animator;
        // Without an animator the player has no clips to table, and its play calls then find no
        // key and change nothing.
        if (a != null) animationMotion.m_Animation = a;
    }

    public void InitElementUpdate()
    {
        avatarElementUpdate = GameObject.GetComponent<CAvatarElementUpdate>() ?? GameObject.AddComponent<CAvatarElementUpdate>();
        // The updater hands this copy to its merge callback, and the avatarUid setter does not
        // reach it, so the uid should be set before this call.
        avatarElementUpdate.uid = uid;
        avatarElementUpdate.SetAvatar(GameObject);
    }

    public void InitCapsuleController()
    {
        // One collider per unit: while it lives, further calls do nothing. A capsuleType outside
        // the two cases adds none.
        if (m_capsuleController != null && m_capsuleController) return;
        var c = avatarCapsule;
        switch (c.capsuleType)
        {
            case (int)CapsuleType.ColliderCapsule:
                var cap = GameObject.AddComponent<CapsuleCollider>();
                cap.Height = c.height;
                cap.Center = c.center;
                cap.Radius = c.radius;
                m_capsuleController = cap;
                break;
            case (int)CapsuleType.ControllerCapsule:
                var cc = GameObject.GetComponent<CharacterController>() ?? GameObject.AddComponent<CharacterController>();
                cc.Height = c.height;
                cc.Center = c.center;
                cc.Radius = c.radius;
                // The movement gets the same controller, and the characterController property
                // reads it back from there.
                moveMotion.characterController = cc;
                m_capsuleController = cc;
                break;
        }
    }

    public void SetCapsuleController(int type)
    {
        // With a live collider only the number changes; the existing collider is neither replaced
        // nor reshaped.
        avatarCapsule.capsuleType = type;
        if (m_capsuleController == null || !m_capsuleController) InitCapsuleController();
    }

    public void UpdataCapsuleController()
    {
        // Reapplies the capsule's shape to a character controller only; a plain capsule collider
        // keeps the size it was made with.
        var cc = GameObject.GetComponent<CharacterController>();
        if (cc == null) return;
        cc.Height = avatarCapsule.height;
        cc.Center = avatarCapsule.center;
        cc.Radius = avatarCapsule.radius;
    }

    public void SetLayer(string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        // The cast turns a negative index into a huge number, so one comparison rejects both ends:
        // -1 becomes 4294967295. Only the root object changes layer here, whereas ChangeLayer
        // takes the children along.
        if ((uint)layer <= 31u) GameObject.Layer = layer;
    }

    public void ChangeLayer(int layer)
    {
        if (layer < 0 || layer > 31 || avatar == null || !avatar) return;
        UtilGameObject.ChangeLayerRecursively(avatar, layer);
    }

    public void ChangeLayer(string layerName) => ChangeLayer(LayerMask.NameToLayer(layerName));

    /// <summary>Finds the bone points under the root, inactive ones included, in hierarchy order.</summary>
    public void initPoint()
    {
        var root = Transform;
        string rootName = GameObject.Name;
        // The last character of the root's name decides which bone is the right weapon point:
        // Bone001 for 1 or 2, Bone035 for 3. With any other ending the right weapon point keeps
        // its former value.
        bool rightByOne = rootName.EndsWith('1') || rootName.EndsWith('2');
        bool rightBy35 = rootName.EndsWith('3');
        Visit(root);

        void Visit(Transform t)
        {
            switch (t.Name)
            {
                case HeadBone: m_headTransform = t; break;
                case HookBone: m_hookTransform = t; break;
                case LeftHandBone: m_leftTransform = t; break;
                case RightHandBone: m_rightTransform = t; break;
                case "Bone002":
                case "Bone005": m_leftWeaponTransform = t; break;
                case "Bone001" when rightByOne: m_rightWeaponTransform = t; break;
                case "Bone035" when rightBy35: m_rightWeaponTransform = t; break;
            }
            // Parents are visited before their children and a later match overwrites an earlier
            // one, so if both Bone002 and Bone005 exist, the one visited last becomes the left
            // weapon point.
            foreach (var child in t) Visit(child);
        }
    }

    public void ClearWeaponTransform()
    {
        foreach (var point in new[] { m_rightWeaponTransform, m_leftWeaponTransform })
            if (point != null && point && point != Transform)
                WorldServices.Assets.RecycleEffects(point.GameObject, true);
    }

    /// <summary>Death; with an attacker and the knock-back flag the unit is thrown away from the
    /// attacker along the grid direction, unless it would land on a wall.</summary>
    public void SetDie(bool isDie, uint attackerUid, bool addForce, float mass, float force, float centerUp, float radius, float upwardsModifier)
    {
        // Set before the early return, so the flag follows isDie even when there is no knock-back.
        animationMotion.isDie = isDie;
        if (attackerUid == 0 || !addForce || !isDie) return;
        var attacker = CAvatarManager.getInstance().GetCAvatar(attackerUid);
        if (attacker == null || attacker.m_transform == null || m_transform == null) return;
        var d = CMathX.DirectionGrid(attacker.m_transform.Position, m_transform.Position);
        // A mass of 0 counts as 1. With force 100 and mass 1, f is 100 / 20 * 0.6 = 3; the landing
        // point then lies 3 * 50 / 90, about 1.67 times d, from the unit, and Jump gets 3 * 40 /
        // 90, about 1.33, as its second value.
        float f = force / (mass == 0f ? 1f : mass) / 20f * 0.6f;
        var land = m_transform.Position + d * (f * 50f / 90f);
        if (CAPathGrid.getInstance().IsWall(land)) return;
        // The height is taken from the floor at the landing point, as the unit's own height may
        // not fit there.
        land.Y = CSceneManager.getFloorY(land.X, land.Z);
        moveMotion.Jump(land, f * 40f / 90f, 0.6f, 0f);
        flowning = true;
    }

    public void RemoveRigibody() { }

    public void Flowning() { }

    public void ChangeColor(Color color, string shaderName)
    {
        var r = skinnedMeshRenderer;
        if (avatar == null || r == null) return;
        for (int i = 0; i < r.MaterialCount; i++)
        {
            // The shader is checked on the shared material first, so the renderer's own copies are
            // asked for only when a slot matches. The shader name must match exactly, and every
            // matching slot is tinted.
            var shared = r.GetSharedMaterial(i);
            if (shared is null || shared.ShaderName != shaderName) continue;
            var own = r.Materials[i];
            own?.SetColor("_Color", color);
            own?.SetColor("_DecalColor", color);
        }
    }

    public void ChangeBrightness(float brightness, string shaderName)
    {
        var r = skinnedMeshRenderer;
        if (avatar == null || r == null) return;
        for (int i = 0; i < r.MaterialCount; i++)
        {
            var shared = r.GetSharedMaterial(i);
            if (shared is null || shared.ShaderName != shaderName) continue;
            r.Materials[i]?.SetFloat("_FinalPower", brightness);
        }
    }

    public float GetBrightness(string shaderName)
    {
        var r = skinnedMeshRenderer;
        if (avatar == null || r == null) return 1f;
        for (int i = 0; i < r.MaterialCount; i++)
        {
            var shared = r.GetSharedMaterial(i);
            if (shared is null || shared.ShaderName != shaderName) continue;
            // The first matching slot answers for the whole unit; 1 stands for no renderer, no
            // match or no material.
            return r.Materials[i]?.GetFloat("_FinalPower") ?? 1f;
        }
        return 1f;
    }

    public float GetBoundHeight()
    {
        var r = skinnedMeshRenderer;
        // The height of the mesh's own bounds, without the unit's scale; 0 while the renderer has
        // no mesh.
        return r?.SharedMesh == null ? 0f : r.SharedMesh.Bounds.Size.Y;
    }

    public Vector3 GetMoveTransformPos() => moveMotion.moveTransform?.Position ?? Vector3.Zero;
    public float GetMoveTransformPosX() => GetMoveTransformPos().X;
    public float GetMoveTransformPosY() => GetMoveTransformPos().Y;
    public float GetMoveTransformPosZ() => GetMoveTransformPos().Z;

    public bool InRangeGrid(int x, int z, int range)
    {
        var p = GetMoveTransformPos();
        // Positions are cut to whole cells and each axis is tested alone, so the area is a square.
        // A unit at (10.9, 5.2) is in cell (10, 5): for target (12, 5) range 2 holds and range 1
        // does not.
        return Math.Abs((int)p.X - x) <= range && Math.Abs((int)p.Z - z) <= range;
    }

    public bool IsActive() => GameObject.ActiveSelf;
}
