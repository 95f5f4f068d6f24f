// The window manager among the start-up's managers; dropped on re-login.
using Client.Core.Services;

namespace Client.UI;

public sealed class WindowManagerEntry : IClientManager
{
    public string Name => "CMonUIManager";
    public void Create() => CMonUIManager.getInstance();
    public void Drop() => CMonUIManager.g_instance = null;
}
