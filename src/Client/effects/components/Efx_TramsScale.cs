// Scales its object from one local scale to another along a curve while playing.
using System.Numerics;
using Engine;

namespace Client.Effects;

/// <summary>
/// onEffectPlay sets the start scale at once, and onUpdate replaces it with the blend for the
/// current DurationRate. Both fetch the transform themselves if Awake has not yet set it.
/// </summary>
[ComponentType]
public class Efx_TramsScale : BaseEffect
{
    public Vector3 from;
    public Vector3 to;
    public AnimationCurve scaleCure = StraightCurve();
    [NonSerialized] public float m_fCureFactor;
    [NonSerialized] public Vector3 m_tScale;

    protected override void Awake() => m_transform = Transform;

    public override void onEffectPlay()
    {
        m_fCureFactor = 0f;
        m_tScale = from;
        (m_transform ??= Transform).LocalScale = from;
    }

    public override void onUpdate()
    {
        m_fCureFactor = scaleCure.Evaluate(DurationRate);
        // Each axis is blended alone: from 1 to 3 at factor 0.25 gives 0.75 + 0.75 = 1.5.
        m_tScale = from * (1f - m_fCureFactor) + to * m_fCureFactor;
        (m_transform ??= Transform).LocalScale = m_tScale;
    }
}
