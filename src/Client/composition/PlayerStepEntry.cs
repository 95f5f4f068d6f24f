// The own-player stepper among the start-up's managers; dropped on re-login.
using Client.World;
using Client.Core.Services;

namespace Client.Composition;

public sealed class PlayerStepEntry : IClientManager
{
    public string Name => "CPlayerStep";
    public void Create() => CPlayerStep.getInstance();
    public void Drop() => CPlayerStep.g_instance = null;
}
