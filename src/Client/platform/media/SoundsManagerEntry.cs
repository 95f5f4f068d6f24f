// The sound manager among the start-up's managers; dropped on re-login (the next start makes a
// new one on the new main camera).
using Client.Core.Services;

namespace Client.PlatformServices;

public sealed class SoundsManagerEntry : IClientManager
{
    public string Name => "CSoundsManager";
    public void Create() => CSoundsManager.getInstance();
    public void Drop() => CSoundsManager.g_instance = null;
}
