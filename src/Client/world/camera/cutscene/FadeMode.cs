/*
 * Fade direction as scripts pass it by number; None idles Update.
 */
namespace CCutscenesCtrl;

public enum FadeMode
{
    None = 0,
    FadeIn = 1,
    FadeOut = 2,
}
