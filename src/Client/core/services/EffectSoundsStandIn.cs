// The effect sounds of a client without a sound manager: silent.
namespace Client.Core.Services;

public sealed class EffectSoundsStandIn : IEffectSounds
{
    public void PlaySound(string name) { }
    public void StopSound(string name) { }
}
