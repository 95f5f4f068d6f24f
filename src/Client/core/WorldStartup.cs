// Hooks the game world into the start-up chain: its services, the unit registry, the own-player
// stepper and the ray dispatch among the core managers (with the scene service, the walk grid,
// the tap input and the game camera on the main camera's object), the registry in the main tick,
// the scene service's memory policy in the late tick, and the re-login drop of the plain singletons.
using Client.World;
using Engine;

public static class WorldStartup
{
    /// <summary>Call once at start-up (again after the seams were reset).</summary>
    public static void Install()
    {
        WorldServices.Scripts = new WorldScriptsBridge();
        WorldServices.Assets = new WorldAssetsBridge();
        StartupSeams.SetManager("CAvatarManager", CreateWorld);
        StartupSeams.SetManager("CPlayerStep", () => CPlayerStep.getInstance());
        StartupSeams.SetManager("CRayCastManager", () => CRayCastManager.getInstance());
        StartupSeams.AvatarManagerUpdate = AvatarManagerUpdate;
        StartupSeams.PlayerStepUpdate = PlayerStepUpdate;
        StartupSeams.SceneManagerUpdate = SceneManagerUpdate;
        var previous = StartupSeams.DropLaterSingletons;
        StartupSeams.DropLaterSingletons = () =>
        {
            previous();
            CAvatarManager.g_instance = null;
            CPlayerStep.g_instance = null;
            CRayCastManager.g_instance = null;
        };
    }

    static void CreateWorld()
    {
        CAvatarManager.getInstance();
        CSceneManager.getInstance();
        CAPathGrid.getInstance();
        var host = CCamera.ManagerHost();
        if (host.GetComponent<COnClick>() == null) host.AddComponent<COnClick>();
        var cameraObject = CCamera.m_inst?.mainCameraObject;
        if (cameraObject != null && cameraObject.GetComponent<CamCtrl>() == null) cameraObject.AddComponent<CamCtrl>();
    }

    static void AvatarManagerUpdate() => CAvatarManager.getInstance().onUpdate();

    static void PlayerStepUpdate() => CPlayerStep.g_instance?.onUpdate();

    static void SceneManagerUpdate()
    {
        var s = CSceneManager.g_instance;
        if (s != null && s) s.onUpdate();
    }
}
