// The base of the timed effect components that effect assets carry.
using Engine;

namespace Client.Effects;

[ComponentType]
public class BaseEffect : Behaviour
{
}
