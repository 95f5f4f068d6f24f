// Where moving effects meet the game world: a unit's aim point by its uid, from the unit registry
// and the scene's floor.
using System.Numerics;
using Client.Core.Services;
using Client.World;

namespace Client.Composition;

public sealed class EffectTargetsBridge : IEffectTargets
{
    public bool TryGetTarget(uint uid, int posType, out Vector3 point, out bool dead)
    {
        point = Vector3.Zero;
        dead = false;
        var unit = CAvatarManager.getInstance().GetCAvatar(uid);
        if (unit == null) return false;
        dead = unit.animationMotion != null && unit.animationMotion.isDie;
        if (posType == 0) point = unit.hookTransform.Position;
        else
        {
            var root = unit.m_transform != null ? unit.m_transform.Position : unit.Transform.Position;
            point = new Vector3(root.X, CSceneManager.getFloorY(root.X, root.Z), root.Z);
        }
        return true;
    }
}
