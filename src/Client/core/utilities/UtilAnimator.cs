// A cross-fade of the state-machine animator that first settles a transition under way, so a
// new fade always starts from the state that was fading in.
using Engine;

namespace Client.Core.Utilities;

public class UtilAnimator
{
    /// <summary>Nothing while the animator's object is inactive. Otherwise the animator is updated
    /// by 0 seconds; a transition under way on <paramref name="layer"/> is finished at once by
    /// jumping to its next state (and updating by 0 again); then the animator cross-fades to
    /// <paramref name="name"/> over <paramref name="transitionDuration"/> of the state's length,
    /// starting at <paramref name="normalizedTime"/>.</summary>
    public static void ForceCrossFade(Animator? animator, string name, float transitionDuration, int layer = -1,
        float normalizedTime = float.NegativeInfinity)
    {
        if (animator == null || !animator.GameObject.ActiveInHierarchy) return;
        animator.Update(0f);
        var next = animator.GetNextAnimatorStateInfo(layer < 0 ? 0 : layer);
        if (next.FullPathHash != 0)
        {
            animator.Play(next.FullPathHash, layer);
            animator.Update(0f);
        }
        animator.CrossFade(name, transitionDuration, layer, normalizedTime);
    }
}
