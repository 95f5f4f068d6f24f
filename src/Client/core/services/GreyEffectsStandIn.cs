// The grey effects of a client that has none: no object carries one.
using Engine;

namespace Client.Core.Services;

public sealed class GreyEffectsStandIn : IGreyEffects
{
    public IGreyAmount? SceneGrey(GameObject go) => null;
    public IGreyAmount? CameraGrey(GameObject go) => null;
}
