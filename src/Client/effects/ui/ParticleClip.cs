// Cuts the effects under a clipping panel at the panel's visible rectangle: DoClip hands the
// rectangle (world units relative to the interface root) to the clip-aware twin ("<name>_Clip")
// of every listed shader on the renderers' own material copies, so other copies of the same
// effect outside the panel stay whole. A material whose twin is missing keeps its shader, and the
// gap is logged once per shader name.
using System.Numerics;
using Engine;
using Toolkit;
using Client.Core.Logging;

namespace Client.Effects;

[ComponentType]
public class ParticleClip : Behaviour
{
    public const string ClipSuffix = "_Clip";
    public const int DefaultQueue = 3000;

    public static readonly string[] ClipList =
    [
        "Particles/Additive", "Particles/Alpha Blended", "ASE/water2", "HX/MonsterShader",
        "Vendry/Additive Mask", "Shader Forge/UVmask_add", "Brevant-/UVmask_add_Custom",
    ];

    static readonly HashSet<string> s_reportedMissing = new(StringComparer.Ordinal);

    public UIPanel? _panel;
    public UIRoot? _uiroot;
    public Vector4 area;

    readonly List<Renderer> m_renderers = [];

    protected override void Start() { }

    public void InitComp()
    {
        _uiroot = GetComponentInParent<UIRoot>(true);
        _panel = GetComponent<UIPanel>();
    }

    /// <summary>The listed name a shader name stands for (the mobile and legacy particle names map
    /// onto the plain ones).</summary>
    public static string Normalise(string name) => name switch
    {
        "Mobile/Particles/Additive" or "Legacy Shaders/Particles/Additive" => "Particles/Additive",
        "Mobile/Particles/Alpha Blended" or "Legacy Shaders/Particles/Alpha Blended" => "Particles/Alpha Blended",
        _ => name,
    };

    public void DoClip(Transform? trans)
    {
        InitComp();
        if (_panel == null || _uiroot == null || trans == null) return;
        area = CalcClipArea();
        var origin = _uiroot.Transform.Position;
        int queue = trans.Parent?.GameObject.GetComponent<CEfxOnUISet>() is { } set ? set.renderQueue : DefaultQueue;
        trans.GameObject.GetComponentsInChildren(true, m_renderers);
        foreach (var r in m_renderers)
            foreach (var m in r.Materials)
            {
                if (m == null) continue;
                string name = Normalise(m.ShaderName);
                if (Array.IndexOf(ClipList, name) < 0) continue;
                var twin = Shader.Find(name + ClipSuffix);
                if (twin == null)
                {
                    if (s_reportedMissing.Add(name)) DB.LogError("ParticleClip: no shader " + name + ClipSuffix + "; " + r.GameObject.Name + " is not clipped");
                    continue;
                }
                m.Shader = twin;
                m.RenderQueue = queue;
                m.SetVector(Shader.ClipAreaProperty, area);
                m.SetVector(Shader.ClipOriginProperty, new Vector4(origin, 0f));
            }
        m_renderers.Clear();
    }

    public Vector4 CalcClipArea()
    {
        if (_panel == null || _uiroot == null) return area;
        var clip = _panel.finalClipRegion;
        var p = _panel.Transform.Position - _uiroot.Transform.Position;
        float k = 2f / _uiroot.ActiveHeight;
        area = new Vector4(
            p.X + (clip.X - clip.Z / 2f) * k, p.Y + (clip.Y - clip.W / 2f) * k,
            p.X + (clip.X + clip.Z / 2f) * k, p.Y + (clip.Y + clip.W / 2f) * k);
        return area;
    }
}
