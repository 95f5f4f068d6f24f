// Moves its object from one position to another along a curve while playing (world or local).
// It restarts each time it is enabled and goes back to its start position when disabled.
using System.Numerics;
using Engine;

namespace Client.Effects;

[ComponentType]
public class Efx_TramsPosition : BaseEffect
{
    public Vector3 from;
    public Vector3 to;
    public bool spaceWorld = true;
    public AnimationCurve positionCure = StraightCurve();
    [NonSerialized] public float m_fCureFactor;
    [NonSerialized] public Vector3 m_tPosition;

    protected override void Awake() => m_transform = Transform;

    protected override void OnEnable() => play();

    protected override void OnDisable()
    {
        if (m_transform == null) return;
        m_fCureFactor = 0f;
        m_tPosition = from;
        Place(from);
    }

    public override void onEffectPlay()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public override void onUpdate()
    {
        m_fCureFactor = positionCure.Evaluate(DurationRate);
        m_tPosition = from * (1f - m_fCureFactor) + to * m_fCureFactor;
        Place(m_tPosition);
    }

    void Place(Vector3 p)
    {
        if (spaceWorld) m_transform!.Position = p;
        else m_transform!.LocalPosition = p;
    }
}
