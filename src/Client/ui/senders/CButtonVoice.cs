// Plays its sound when its object is clicked.
using Client.Core.Services;
using Engine;

namespace Client.UI;

[ComponentType]
public class CButtonVoice : Behaviour
{
    public string voiceName = "";

    void OnClick()
    {
        // the sound manager plays sounds by asset name
        if (!string.IsNullOrEmpty(voiceName)) ClientServices.Current.EffectSounds.PlaySound(voiceName);
    }
}
