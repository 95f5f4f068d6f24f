// The head-up displays' view of the world before the unit registry is composed: no units.
using Engine;

namespace Client.Core.Services;

public sealed class HeadUpUnitsStandIn : IHeadUpUnits
{
    public bool TryGetOwn(out uint uid, out Transform root)
    {
        uid = 0;
        root = null!;
        return false;
    }

    public Transform? Root(uint uid) => null;
    public Transform? Head(uint uid) => null;
    public bool IsModelActive(uint uid) => false;
    public float ActiveDistance => 8f;
}
