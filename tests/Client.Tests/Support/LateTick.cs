using Engine;

namespace Client.Tests;

/// <summary>A component that runs the test's action late in every frame (as the per-frame
/// driver's late tick would); gone with the engine world it was made in.</summary>
sealed class LateTick : Behaviour
{
    public Action? Action;

    public static LateTick Install(Action action)
    {
        var t = new GameObject("late tick").AddComponent<LateTick>();
        t.Action = action;
        return t;
    }

    protected override void LateUpdate() => Action?.Invoke();
}
