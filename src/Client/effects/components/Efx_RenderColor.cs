// Drives a colour property of its renderers' shared materials from one colour to another along a
// curve while playing.
using Engine;

namespace Client.Effects;

/// <summary>
/// onInit fills m_material, and Awake calls it when no renderer is listed. onEffectPlay resets the
/// fields without touching a material; onUpdate computes the colour at DurationRate and writes it.
/// The materials are shared, so the tint shows wherever else they are used.
/// </summary>
[ComponentType]
public class Efx_RenderColor : BaseEffect
{
    public Color from = Color.White;
    public Color to = Color.White;
    public AnimationCurve colorCure = StraightCurve();
    public Renderer[]? m_render;
    public List<Material?> m_material = [];
    [NonSerialized] public Color m_Color = Color.White;
    [NonSerialized] public float m_fCureFactor;
    [NonSerialized] public int length;
    [NonSerialized] public string colorStr = "_Color";

    protected override void Awake()
    {
        if (m_render == null || m_render.Length == 0) onInit();
    }

    public override void onInit()
    {
        m_render = RenderMaterials.Collect(this, m_material);
        length = m_material.Count;
    }

    public override void onEffectPlay()
    {
        m_fCureFactor = 0f;
        m_Color = from;
    }

    public override void onUpdate()
    {
        if (m_render == null) return;
        float f = m_fCureFactor = colorCure.Evaluate(DurationRate);
        // Each channel, alpha included, is blended alone and not clamped: red from 1 to 0.2 at
        // factor 0.25 gives 0.75 + 0.05 = 0.8.
        m_Color = new Color(from.R * (1f - f) + to.R * f, from.G * (1f - f) + to.G * f, from.B * (1f - f) + to.B * f, from.A * (1f - f) + to.A * f);
        foreach (var m in m_material) if (m != null) m.SetColor(colorStr, m_Color);
    }
}
