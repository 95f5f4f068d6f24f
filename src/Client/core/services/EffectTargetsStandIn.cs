// The unit targets of a client without a game world: no unit is ever found.
using System.Numerics;

namespace Client.Core.Services;

public sealed class EffectTargetsStandIn : IEffectTargets
{
    public bool TryGetTarget(uint uid, int posType, out Vector3 point, out bool dead)
    {
        point = Vector3.Zero;
        dead = false;
        return false;
    }
}
