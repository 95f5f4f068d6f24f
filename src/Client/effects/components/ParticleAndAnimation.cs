// Replays what its object tree carries: once (life timers restarted, particles without looping,
// legacy animations once, delayed animations re-armed, animators restarted) or looping.
using Engine;

namespace Client.Effects;

/// <summary>
/// PlayOnce and PlayLoop each search the whole tree, inactive objects included, and overwrite the
/// loop and wrap settings they find, so either can follow the other. PlayLoop leaves life timers,
/// delayed animations and animators as they are.
/// </summary>
[ComponentType]
public class ParticleAndAnimation : Behaviour
{
    public void PlayOnce()
    {
        // Reset also activates the timer's object, so this comes first: objects hidden by an
        // expired timer are active again before their particles and animations are played.
        foreach (var timer in GetComponentsInChildren<DisableByTime>(true)) timer.Reset();
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(true))
        {
            ps.Loop = false;
            ps.Play();
        }
        foreach (var animation in GetComponentsInChildren<Animation>(true))
        {
            var delayed = animation.GameObject.GetComponent<DelayPlayAnimation>();
            if (delayed != null)
            {
                // Switching the component off and on runs its OnEnable, which sets a new start
                // time. The animation is then left to that component, since playing it here would
                // skip the delay.
                delayed.Enabled = false;
                delayed.Enabled = true;
                continue;
            }
            animation.WrapMode = WrapMode.Once;
            foreach (var state in animation) state.WrapMode = WrapMode.Once;
            animation.Play();
        }
        foreach (var animator in GetComponentsInChildren<Animator>(true))
        {
            var go = animator.GameObject;
            // The whole object is toggled, so its other components are disabled and enabled too,
            // and an object that was inactive ends up active.
            go.SetActive(false);
            go.SetActive(true);
        }
    }

    public void PlayLoop()
    {
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(true))
        {
            ps.Loop = true;
            ps.Play();
        }
        foreach (var animation in GetComponentsInChildren<Animation>(true))
        {
            animation.WrapMode = WrapMode.Loop;
            foreach (var state in animation) state.WrapMode = WrapMode.Loop;
            animation.Play();
        }
    }
}
