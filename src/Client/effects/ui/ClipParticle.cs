// Keeps the vertical range of its clipping panel on the shared materials of the renderers under
// it ("_MinY", "_MaxY": heights relative to the interface root), every physics step.
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.Effects;

[ComponentType]
public class ClipParticle : Behaviour
{
    public UIPanel? _panel;
    public UIRoot? _uiroot;

    readonly List<Renderer> m_renderers = [];

    protected override void Awake()
    {
        _panel = GetComponent<UIPanel>();
        _uiroot = GetComponentInParent<UIRoot>(true);
    }

    protected override void FixedUpdate()
    {
        if (_uiroot == null || _panel == null) return;
        GameObject.GetComponentsInChildren(false, m_renderers);
        if (m_renderers.Count == 0) return;
        var clip = _panel.finalClipRegion;
        float cy = clip.Y, hh = clip.W * 0.5f;
        float rootY = _uiroot.Transform.Position.Y;
        float minY = Transform.TransformPoint(new Vector3(0f, cy - hh, 0f)).Y - rootY;
        float maxY = Transform.TransformPoint(new Vector3(0f, cy + hh, 0f)).Y - rootY;
        foreach (var r in m_renderers)
        {
            if (!r.Enabled || r.SharedMaterial is not { } m) continue;
            m.SetFloat("_MinY", minY);
            m.SetFloat("_MaxY", maxY);
        }
        m_renderers.Clear();
    }
}
