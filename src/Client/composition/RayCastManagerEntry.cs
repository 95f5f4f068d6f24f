// The pointer ray dispatch among the start-up's managers; dropped on re-login.
using Client.World;
using Client.Core.Services;

namespace Client.Composition;

public sealed class RayCastManagerEntry : IClientManager
{
    public string Name => "CRayCastManager";
    public void Create() => CRayCastManager.getInstance();
    public void Drop() => CRayCastManager.g_instance = null;
}
