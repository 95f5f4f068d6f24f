// Scrolls the main texture of its renderers' shared materials from one offset to another along a
// curve while playing; stopping puts the start offset back.
using System.Numerics;
using Engine;

namespace Client.Effects;

/// <summary>
/// onInit collects the materials, from Awake when no renderer is listed, else from the first
/// onUpdate. onUpdate and stop both set m_offset and then call Write, which copies it to each
/// material. onEffectPlay sets the field alone, so the materials keep their old offset until the
/// next update.
/// </summary>
[ComponentType]
public class Efx_RenderUVOffset : BaseEffect
{
    public Vector2 from;
    public Vector2 to;
    public AnimationCurve uvCure = StraightCurve();
    public Vector2 m_offset;
    public Renderer[]? m_render;
    public List<Material?> m_material = [];
    [NonSerialized] public float m_fCureFactor;
    [NonSerialized] public int length;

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
        m_offset = from;
    }

    public override void onUpdate()
    {
        if (m_render == null) return;
        // A zero length means nothing has been collected yet, or that no material was found; in
        // the second case the search is repeated on each update.
        if (length == 0) onInit();
        m_fCureFactor = uvCure.Evaluate(DurationRate);
        m_offset = from * (1f - m_fCureFactor) + to * m_fCureFactor;
        Write();
    }

    public override void stop()
    {
        m_offset = from;
        Write();
    }

    void Write()
    {
        foreach (var m in m_material) if (m != null) m.MainTextureOffset = m_offset;
    }
}
