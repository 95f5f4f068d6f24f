// Shortcuts to the clip-animation states of an object, for the scripts.
using Engine;

namespace Client.Core.Utilities;

public class UtilAnimation
{
    /// <summary>The state named <paramref name="anim"/> of the object's clip animation, or null
    /// (also when the object has no clip animation).</summary>
    public static AnimationState? GetState(GameObject? root, string anim)
    {
        var animation = root == null ? null : root.GetComponent<Animation>();
        return animation == null ? null : animation[anim];
    }

    /// <summary>The length in seconds of that state, or 0.</summary>
    public static float GetAniTime(GameObject? root, string anim) => GetState(root, anim)?.Length ?? 0f;
}
