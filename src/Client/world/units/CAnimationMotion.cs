// A unit's animation player: wraps the model's state-machine animator. This is the part the unit
// component and the movement rely on (identity, the animator, the current clip, plain play); the
// clip table with tags, loop counts, clip events and end callbacks is completed with the unit
// animation work.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using Engine;

namespace Client.World;

public class CAnimationMotion : IBehaviour
{
    public uint uid;
    public uint hUid;
    public string? hEfxKey;
    /// <summary>Set by the unit component when the unit dies; not read here.</summary>
    public bool isDie;
    public Animator? m_Animation;
    public UnitAnimation? m_curAnimation;
    public bool m_bIsPlaying;

    public Animator? Aniamtor { get => m_Animation; set => m_Animation = value; }
    public UnitAnimation? CurrentAnimation => m_curAnimation;
    public bool IsPlaying => m_bIsPlaying;

    public void setUid(uint id) => uid = id;

    /// <summary>Builds the clip table from the animator (nothing to build without one).</summary>
    public void bulid() { }

    public void onAwake() { }

    /// <summary>Plays a state by name with a short cross-fade; unknown names are ignored.</summary>
    public void play(string clipName)
    {
        if (m_Animation == null || string.IsNullOrEmpty(clipName)) return;
        if (m_curAnimation != null && m_curAnimation.m_strNames == clipName && m_bIsPlaying) return;
        if (!m_Animation.HasState(0, Animator.StringToHash(clipName))) return;
        m_Animation.CrossFade(clipName, 0.2f);
        m_curAnimation = new UnitAnimation(clipName, 0f);
        m_bIsPlaying = true;
    }

    /// <summary>The per-frame tick, before the unit's movement.</summary>
    public void updateAnimation() { }

    public void reset()
    {
        m_bIsPlaying = false;
    }
}
