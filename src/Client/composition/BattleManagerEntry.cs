// The battle manager among the start-up's managers; dropped on re-login.
using Client.World;
using Client.Core.Services;

namespace Client.Composition;

public sealed class BattleManagerEntry : IClientManager
{
    public string Name => "CBattleManager";
    public void Create() => CBattleManager.getInstance();
    public void Drop()
    {
        CBattleManager.g_instance = null;
        CBattleManager.sceneUIContent = null;
    }
}
