// Where effect content meets the sound manager: sounds by asset name.
using Client.Core.Services;
using Client.PlatformServices;

namespace Client.Composition;

public sealed class EffectSoundsBridge : IEffectSounds
{
    public void PlaySound(string name) => CSoundsManager.getInstance().playSound(name);
    public void StopSound(string name) => CSoundsManager.getInstance().stopSound(name);
}
