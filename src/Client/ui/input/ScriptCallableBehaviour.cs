// A behaviour whose per-frame update and enable step the scripts may also call by their names
// ("Update", "OnEnable"): the engine runs them through the life-cycle methods, and the derived
// class offers public methods of those names that run the same steps.
using Engine;

namespace Client.UI;

public abstract class ScriptCallableBehaviour : Behaviour
{
    protected sealed override void Update() => FrameStep();

    protected sealed override void OnEnable() => EnableStep();

    /// <summary>The per-frame step.</summary>
    protected virtual void FrameStep() { }

    /// <summary>What enabling does.</summary>
    protected virtual void EnableStep() { }
}
