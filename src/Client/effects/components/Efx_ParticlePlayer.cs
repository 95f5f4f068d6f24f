// Clears and restarts its particle systems (the listed ones, else every one under its object)
// when its delay has run out.
using Engine;

namespace Client.Effects;

[ComponentType]
public class Efx_ParticlePlayer : BaseEffect
{
    public ParticleSystem?[]? m_particleArray;

    protected override void Awake()
    {
        if (m_particleArray == null || m_particleArray.Length == 0) onInit();
    }

    public override void onInit() => m_particleArray = GetComponentsInChildren<ParticleSystem>(true);

    public override void onEffectPlay()
    {
        if (m_particleArray == null) return;
        foreach (var ps in m_particleArray)
        {
            if (ps == null) continue;
            ps.Clear(true);
            ps.Play(true);
        }
    }

    public override void onDestroy()
    {
        if (m_particleArray != null) Array.Clear(m_particleArray);
    }
}
