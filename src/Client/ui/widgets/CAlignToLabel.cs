// Keeps its object at the end of the parent's label: at its width for a left-aligned label, half
// of it for a centred one, at the start for any other alignment; plus an offset.
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CAlignToLabel : Behaviour
{
    public UILabel? labelComp;
    public float labelLength;
    public Vector3 offset;

    protected override void Start()
    {
        labelComp = Transform.Parent?.GameObject.GetComponent<UILabel>();
        if (labelComp == null) Enabled = false;
    }

    public float getLabelLength() => labelComp != null ? labelComp.localSize.X : 0f;

    protected override void Update()
    {
        if (labelComp == null) return;
        float w = getLabelLength();
        if (w == labelLength) return;
        labelLength = w;
        var basePos = labelComp.alignment switch
        {
            TextAlignment.Left => new Vector3(w, 0f, 0f),
            TextAlignment.Center => new Vector3(w * 0.5f, 0f, 0f),
            _ => Vector3.Zero,
        };
        Transform.LocalPosition = basePos + offset;
    }
}
