// Restarts a legacy clip animation (its own, else the first among its active descendants) when
// its delay has run out.
using Engine;

namespace Client.Effects;

[ComponentType]
public class Efx_Animation : BaseEffect
{
    [NonSerialized] public Animation? m_animation;

    protected override void Awake() =>
        m_animation = GameObject.GetComponent<Animation>() ?? GameObject.GetComponentInChildren<Animation>(false);

    public override void onEffectPlay()
    {
        if (m_animation == null) return;
        m_animation.Stop();
        m_animation.Play();
    }
}
