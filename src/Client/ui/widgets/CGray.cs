// Greys whole widget trees (inactive parts included) and brings them back: sprites take the grey
// colour and keep it at every draw, labels a light grey, buttons take it as their default colour;
// the way back restores the sprites, the labels still grey to their colour before, and the
// buttons. An object whose name is the excluded name keeps its look. A null object does nothing.
using Engine;
using Toolkit;
using Client.Core.Cameras;
using Client.Core.Services;

namespace Client.UI;

[ComponentType]
public class CGray : Behaviour
{
    public static CGray? g_instance { get => ClientState.Current.Get<CGray>(); set => ClientState.Current.Set(value); }

    public Color colorGray = new(0f, 0f, 0f, 1f);
    public Color colorRes = new(1f, 1f, 1f, 1f);
    public Color colorLableGray = new(1f, 1f, 1f, 1f);

    readonly List<UIWidget> m_widgets = [];
    readonly List<UIButton> m_buttons = [];

    /// <summary>The one instance, on the main camera's object (or an object of its own without one).</summary>
    public static CGray getInstance()
    {
        if (g_instance != null) return g_instance!;
        var host = CCamera.m_inst?.mainCameraObject ?? CCamera.m_inst?.mainCamera?.GameObject;
        host ??= new GameObject("CGray");
        g_instance = host.GetComponent<CGray>() ?? host.AddComponent<CGray>();
        return g_instance!;
    }

    public void SetGray(GameObject? go, string? exclude) => Grey(go, colorLableGray, exclude);

    public void SetLabelGray(GameObject? go, Color labelGrey, string? exclude) => Grey(go, labelGrey, exclude);

    public void SetNormal(GameObject? go) => Restore(go, colorLableGray, null);

    public void SetLabelNormal(GameObject? go, Color labelGrey) => Restore(go, labelGrey, null);

    public void SetLabelDesign(GameObject? go, Color labelColor) => Restore(go, default, labelColor);

    public void SetEnabled(bool enabled, GameObject? go)
    {
        if (go == null) return;
        if (go.GetComponent<BoxCollider>() is { } box) box.Enabled = enabled;
        if (enabled) SetNormal(go);
        else SetGray(go, null);
    }

    void Grey(GameObject? go, Color labelGrey, string? exclude)
    {
        if (go == null) return;
        Collect(go);
        foreach (var w in m_widgets)
        {
            if (exclude != null && w.GameObject.Name == exclude) continue;
            if (w is UISprite sprite)
            {
                sprite.color = colorGray;
                sprite.spriteColor = colorGray;
                sprite.colorChange = true;
            }
            else if (w is UILabel label) label.color = labelGrey;
        }
        foreach (var b in m_buttons)
            if (exclude == null || b.GameObject.Name != exclude) b.defaultColor = colorGray;
        Clear();
    }

    // labelColor set: every label takes it; else a label whose colour is the grey gets its last colour back.
    void Restore(GameObject? go, Color labelGrey, Color? labelColor)
    {
        if (go == null) return;
        Collect(go);
        foreach (var w in m_widgets)
        {
            if (w is UISprite sprite)
            {
                sprite.color = colorRes;
                sprite.spriteColor = colorRes;
                sprite.colorChange = false;
            }
            else if (w is UILabel label)
            {
                if (labelColor is { } c) label.color = c;
                else if (label.color == labelGrey) label.color = label.colorLast;
            }
        }
        foreach (var b in m_buttons) b.defaultColor = colorRes;
        Clear();
    }

    void Collect(GameObject go)
    {
        go.GetComponentsInChildren(true, m_widgets);
        go.GetComponentsInChildren(true, m_buttons);
    }

    void Clear()
    {
        m_widgets.Clear();
        m_buttons.Clear();
    }
}
