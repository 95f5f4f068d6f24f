// What the scripted unit behaviours share: turning a unit toward its goal and the once-only
// finish callback with the unit's uid.
using System.Numerics;
using Client.Core.Maths;
using Client.Core.Utilities;
using Client.World;

namespace AvatarBehaviorCtrl;

static class BehaviorMath
{
    /// <summary>Sets the unit's desired heading to the turn of the direction from → to.</summary>
    public static void FaceToward(CAvatar unit, Vector3 from, Vector3 to)
    {
        var dir = CMathX.Direction(from, to);
        if (dir == Vector3.Zero) return;
        unit.moveMotion.setAngleDesireY(CMathX.GetEualrAngleFormDirection(dir));
    }

    /// <summary>Calls the callback once with the unit's uid, clearing it first.</summary>
    public static void Finish(ref EVENT_ELEMENT? callback, CAvatar? unit)
    {
        var cb = callback;
        if (cb == null) return;
        callback = null;
        cb(unit == null ? 0u : unit.uid);
    }
}
