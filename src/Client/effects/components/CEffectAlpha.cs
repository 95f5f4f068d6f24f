// A one-shot alpha fade of the shared materials under its object: waits its delay, then moves the
// alpha of the materials' colour properties from `from` to `to` along a curve over its duration,
// and when done switches itself off and calls its callback once. The effects in the interface
// add it at run time.
//
// The fade is done when the alpha reaches `to`, or when the duration has run out: a curve whose
// last key is not exactly 1 never reaches `to`, and its callback would otherwise never come.
using Engine;
using Client.Core.Logging;
using Client.Core.Utilities;

namespace Client.Effects;

[ComponentType]
public class CEffectAlpha : Behaviour
{
    public float delay;
    public float m_fDelayBuf;
    public float duration = 2f;
    public float m_fDurationBuf;
    public float from = 1f;
    public float to = 1f;
    public float alpha;
    public AnimationCurve alphaCure = BaseEffect.StraightCurve();
    public float m_alphaCureFactor;
    public List<Material?> m_material = [];
    public Renderer[]? m_render;
    public Color m_color = Color.White;
    public string[] colorStrArr = ["_TintColor", "_MainColor", "_Color"];
    public EVENT_VOID? callback;

    protected override void Awake()
    {
        m_fDelayBuf = 0f;
        m_fDurationBuf = 0f;
        m_alphaCureFactor = 0f;
        alpha = 0f;
        m_render = RenderMaterials.Collect(this, m_material);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (delay > 0f && m_fDelayBuf < delay)
        {
            m_fDelayBuf += dt;
            return;
        }
        m_fDurationBuf += dt;
        bool timeUp = m_fDurationBuf >= duration;
        float rate = duration > 0f ? Math.Clamp(m_fDurationBuf / duration, 0f, 1f) : 1f;
        m_alphaCureFactor = alphaCure.Evaluate(rate);
        float f = m_alphaCureFactor;
        foreach (var m in m_material)
        {
            if (m == null) continue;
            alpha = from * (1f - f) + f * to;
            foreach (var name in colorStrArr)
            {
                if (!m.HasProperty(name)) continue;
                var c = m.GetColor(name);
                m.SetColor(name, new Color(c.R, c.G, c.B, MathF.Max(0f, alpha)));
            }
            if (alpha == to || timeUp)
            {
                Finish();
                return;
            }
        }
    }

    void Finish()
    {
        Enabled = false;
        var cb = callback;
        if (cb == null) return;
        callback = null;
        try { cb(); }
        catch (Exception e) { DB.LogError("CEffectAlpha: the callback of " + GameObject.Name + " failed: " + e.Message); }
    }
}
