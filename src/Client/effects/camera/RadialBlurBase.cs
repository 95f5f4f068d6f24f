// The engine's disable notification for the radial blur, which also offers OnDisable to the
// scripts as an operation of its own.
using Engine;

namespace Client.Effects;

public abstract class RadialBlurBase : Behaviour
{
    protected override void OnDisable() => Disabled();

    protected abstract void Disabled();
}
