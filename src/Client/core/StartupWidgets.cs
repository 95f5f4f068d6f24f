// The few interface pieces that the start-up views need before the widget toolkit is part of the
// client: a text, a texture by name, a button with click handlers and a progress bar. The views
// reach them only through StartupViews, so the toolkit's label, texture, button and load-progress
// widgets replace them in one place.
using Engine;

/// <summary>A text shown by a start-up view (stands in for the toolkit label).</summary>
public class StartupLabel : Behaviour
{
    public string text = "";
}

/// <summary>A texture shown by name (stands in for the toolkit texture widget); the name is looked
/// up in the built-in store ("texture/..."). An empty or absent name shows nothing.</summary>
public class StartupTexture : Behaviour
{
    public string? textureName;
    public int m_loadType;
    public bool m_reloadOnStart;
}

/// <summary>A button: its click handlers get the clicked object.</summary>
public class StartupButton : Behaviour
{
    public readonly List<Action<GameObject>> onClick = [];

    /// <summary>Runs the handlers as a click does.</summary>
    public void Click()
    {
        foreach (var handler in onClick.ToArray())
        {
            try { handler(GameObject); }
            catch (Exception e) { DB.LogError("button " + Name + ": " + e.Message); }
        }
    }
}

/// <summary>The loading bar: `updateProgress` sets the target, which the bar reaches over the
/// next frames (a bar that is ahead snaps back to it); at 1 or more it is full and its percentage
/// label (a child "ui_lbPercent", when present) says so.</summary>
public class StartupProgress : Behaviour
{
    /// <summary>Share of the distance to the target covered per frame.</summary>
    public const float Step = 0.25f;

    public float value;
    public float target;

    public void updateProgress(float progress)
    {
        target = progress;
        if (value > target) value = target;
        if (target >= 1f) Fill();
    }

    protected override void Update()
    {
        if (value >= target) return;
        value = Math.Min(target, value + Math.Max(0.01f, (target - value) * Step));
        if (value >= 1f) Fill();
        ShowPercent();
    }

    void Fill()
    {
        value = 1f;
        ShowPercent();
    }

    void ShowPercent()
    {
        var label = Transform.Find("ui_lbPercent")?.GameObject.GetComponent<StartupLabel>();
        if (label != null) label.text = (int)Math.Round(Math.Min(value, 1f) * 100f) + "%";
    }
}
