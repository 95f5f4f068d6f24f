// Wipes a panel's clip offset downwards from `form` by |to.y| every `time` seconds and hides its
// object once the offset reaches to.y (the last frame may pass it).
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CTweenClipping : Behaviour
{
    public UIPanel? uiPanel;
    public Vector2 form;
    public Vector2 to;
    public double time;
    public Vector2 changePos;

    protected override void Start() => changePos = form;

    protected override void OnEnable()
    {
        changePos = form;
        if (uiPanel is not null && uiPanel) uiPanel.ClipOffset = form;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (time <= 0 || uiPanel is null || !uiPanel) return;
        changePos.Y = (float)(changePos.Y - Math.Abs((double)to.Y) / time * Time.DeltaTime);
        uiPanel.ClipOffset = changePos;
        if (changePos.Y <= to.Y) GameObject.SetActive(false);
    }
}
