// Where the head-up displays meet the unit registry: units by uid, the own unit, and the game
// camera's activity range.
using Client.Core.Services;
using Client.World;
using Engine;

namespace Client.Composition;

/// <summary>
/// Answers head-up display queries from the unit registry, looking the unit up afresh on each call.
/// Unit turns missing or no longer live units into null, so for them Root and Head give null and
/// IsModelActive gives false.
/// </summary>
public sealed class HeadUpUnitsBridge : IHeadUpUnits
{
    public bool TryGetOwn(out uint uid, out Transform root)
    {
        var me = CAvatarManager.g_instance?.m_myselfAvatar;
        if (me == null || !me)
        {
            uid = 0;
            root = null!;
            return false;
        }
        uid = me.uid;
        root = RootOf(me);
        return true;
    }

    /// <summary>
    /// Prefers m_transform while it is set and live, else the unit's own Transform.
    /// </summary>
    static Transform RootOf(CAvatar unit) => unit.m_transform != null && unit.m_transform ? unit.m_transform : unit.Transform;

    static CAvatar? Unit(uint uid)
    {
        var unit = CAvatarManager.g_instance?.GetCAvatar(uid);
        return unit != null && unit ? unit : null;
    }

    public Transform? Root(uint uid) => Unit(uid) is { } u ? RootOf(u) : null;

    public Transform? Head(uint uid) => Unit(uid) is { } u ? u.headTransform : null;

    /// <summary>
    /// Without an avatar object, the unit's own object decides.
    /// </summary>
    public bool IsModelActive(uint uid) =>
        Unit(uid) is { } u && (u.avatar == null ? u.GameObject.ActiveInHierarchy : u.avatar && u.avatar.ActiveInHierarchy);

    public float ActiveDistance => CamCtrl.getInstance()?.m_activeDisOfAvatar ?? 8f;
}
