// A behaviour that draws an immediate-mode debug panel: OnGUI runs once a frame, after LateUpdate,
// while the behaviour is enabled and active.
namespace Engine;

public abstract class GuiBehaviour : Behaviour
{
    Action? _draw;

    /// <summary>Draw the panel here with the Gui calls.</summary>
    protected abstract void OnGUI();

    protected override void OnEnable() => Gui.AddDrawer(_draw ??= OnGUI);

    protected override void OnDisable()
    {
        if (_draw is not null) Gui.RemoveDrawer(_draw);
    }
}
