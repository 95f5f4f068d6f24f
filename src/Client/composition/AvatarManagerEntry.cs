// The unit registry among the start-up's managers: it brings the scene service, the walk grid,
// the tap input and the game camera onto the managers' object; dropped on re-login.
using Client.UI;
using Client.World;
using Client.Core.Services;

namespace Client.Composition;

public sealed class AvatarManagerEntry : IClientManager
{
    public string Name => "CAvatarManager";

    public void Create()
    {
        CAvatarManager.getInstance();
        CSceneManager.getInstance();
        CAPathGrid.getInstance();
        var host = ClientServices.Current.ManagerHost.Host();
        if (host.GetComponent<COnClick>() == null) host.AddComponent<COnClick>();
        CamCtrl.getInstance();
    }

    public void Drop()
    {
        CAvatarManager.g_instance = null;
        CamCtrl.g_instance = null;
    }
}
