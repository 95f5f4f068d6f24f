// A component that is not a Behaviour but can still be switched on and off (colliders); the
// template reader sets its stored "enabled" through this.
namespace Engine;

internal interface ISwitchableComponent
{
    bool Enabled { get; set; }
}
