// The sounds that effect content plays by asset name.
namespace Client.Core.Services;

public interface IEffectSounds
{
    void PlaySound(string name);
    void StopSound(string name);
}
