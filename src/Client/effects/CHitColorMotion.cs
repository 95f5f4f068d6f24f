// The hit flash of a unit: added to the unit's object on first request and handed to the scripts.
// The flash itself (driving a float property of the configured materials) comes with the effects.
using Engine;

namespace Client.Effects;

[ComponentType]
public class CHitColorMotion : Behaviour
{
}
