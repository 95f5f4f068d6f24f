// Fades the alpha of a colour property of its renderers' shared materials along a curve while
// playing; stopping writes alpha 0.
using Engine;

namespace Client.Effects;

/// <summary>
/// When no renderer is listed, Awake collects the materials through onInit; otherwise the first
/// onUpdate does, because length is still 0. onUpdate blends from and to by the curve's value at
/// DurationRate and hands the result to WriteAlpha, which stop also uses. The materials are shared,
/// so other renderers using them change too.
/// </summary>
[ComponentType]
public class Efx_RenderAlpha : BaseEffect
{
    public float from = 1f;
    public float to = 1f;
    public AnimationCurve alphaCure = StraightCurve();
    public Renderer[]? m_render;
    public List<Material?> m_material = [];
    [NonSerialized] public Color m_Color = Color.White;
    [NonSerialized] public float m_fCureFactor;
    [NonSerialized] public float m_alpha;
    [NonSerialized] public int length;
    [NonSerialized] public string colorStr = "_TintColor";

    protected override void Awake()
    {
        if (m_render == null || m_render.Length == 0) onInit();
    }

    public override void onInit()
    {
        m_render = RenderMaterials.Collect(this, m_material);
        length = m_material.Count;
    }

    public override void onEffectPlay() => m_fCureFactor = 0f;

    public override void onUpdate()
    {
        if (m_render == null) return;
        if (length == 0) onInit();
        m_fCureFactor = alphaCure.Evaluate(DurationRate);
        m_alpha = from * (1f - m_fCureFactor) + to * m_fCureFactor;
        // A curve that leaves 0..1 overshoots: from 1, to 0 and a factor of 1.2 give -0.2, which
        // is written as 0. There is no upper cap, and m_alpha keeps the uncut value.
        WriteAlpha(MathF.Max(0f, m_alpha));
    }

    public override void stop() => WriteAlpha(0f);

    void WriteAlpha(float alpha)
    {
        foreach (var m in m_material)
        {
            if (m == null || !m.HasProperty(colorStr)) continue;
            var c = m.GetColor(colorStr);
            m.SetColor(colorStr, new Color(c.R, c.G, c.B, alpha));
        }
    }
}
