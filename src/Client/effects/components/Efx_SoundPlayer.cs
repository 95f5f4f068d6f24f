// Plays a sound by asset name when its delay has run out, and stops it at the end of its play.
// Stopping it marks it as past its delay: it plays nothing more until it is played again.
using Engine;
using Client.Core.Services;

namespace Client.Effects;

[ComponentType]
public class Efx_SoundPlayer : BaseEffect
{
    public string strName = "";

    public override void onEffectPlay()
    {
        if (!string.IsNullOrEmpty(strName)) ClientServices.Current.EffectSounds.PlaySound(strName);
    }

    public override void onEffectEnd()
    {
        if (!string.IsNullOrEmpty(strName)) ClientServices.Current.EffectSounds.StopSound(strName);
    }

    public override void stop()
    {
        m_bIsPlay = false;
        m_bIsStart = true;
    }
}
