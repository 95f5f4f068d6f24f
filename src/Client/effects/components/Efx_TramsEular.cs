// Turns its object from one set of Euler angles to another along a curve while playing.
using System.Numerics;
using Engine;

namespace Client.Effects;

/// <summary>
/// onEffectPlay puts the object at the start angles at once, and onUpdate then sets the angles for
/// the current DurationRate. Both go through Turn, which picks world or local angles by spaceWorld.
/// </summary>
[ComponentType]
public class Efx_TramsEular : BaseEffect
{
    public Vector3 from;
    public Vector3 to;
    public bool spaceWorld = true;
    public AnimationCurve eularCure = StraightCurve();
    [NonSerialized] public float m_fCureFactor;
    [NonSerialized] public Vector3 m_tEular;

    protected override void Awake() => m_transform = Transform;

    public override void onEffectPlay()
    {
        m_fCureFactor = 0f;
        m_tEular = from;
        Turn(from);
    }

    public override void onUpdate()
    {
        m_fCureFactor = eularCure.Evaluate(DurationRate);
        // The angles are blended as plain numbers, not along the shortest turn: from 350 to 10
        // passes through 180 at factor 0.5.
        m_tEular = from * (1f - m_fCureFactor) + to * m_fCureFactor;
        Turn(m_tEular);
    }

    void Turn(Vector3 e)
    {
        var t = m_transform ??= Transform;
        if (spaceWorld) t.EulerAngles = e;
        else t.LocalEulerAngles = e;
    }
}
