// The two built-in scenes. "Login" is the first scene: the login shell on "Login_Init" (and the
// scheduler on an object of its own, kept for the whole run). "Main" is the scene skeleton that
// the start-up chain runs in: the interface root with the interface camera and the five
// containers, the main and head cameras, the light, and "GameMain" with the skeleton holder and
// the start-up component. The interface lives on the layer "UI", laid out in 1280 x 720 units
// that fill the screen's height, and is drawn over the 3D view by its own orthographic camera.
using System.Numerics;
using Engine;
using Toolkit;

public static class BuiltInScenes
{
    public const string FirstScene = "Login";
    public const string MainScene = "Main";

    public static readonly string[] Containers =
        ["Container_Game", "Container_Main", "Container_Alert", "Container_Float", "Container_Mask"];

    /// <summary>Registers both scenes with the scene manager.</summary>
    public static void Register()
    {
        SceneManager.RegisterScene(FirstScene, BuildLogin);
        SceneManager.RegisterScene(MainScene, BuildMain);
    }

    static void BuildLogin(Scene scene)
    {
        if (TimeManager.Instance == null)
        {
            var scheduler = new GameObject("TimeManager");
            scheduler.AddComponent<TimeManager>();
            EngineObject.DontDestroyOnLoad(scheduler);
        }
        new GameObject("Login_Init").AddComponent<CLogin>();
    }

    static void BuildMain(Scene scene)
    {
        BuildInterface();

        var main = new GameObject("Main Camera");
        main.Transform.LocalPosition = new Vector3(0, 10, -10);
        main.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
        new GameObject("Head Camera").Transform.LocalPosition = main.Transform.LocalPosition;
        var light = new GameObject("Directional light");
        light.Transform.LocalEulerAngles = new Vector3(50, -30, 0);

        var game = new GameObject("GameMain");
        game.AddComponent<CCamera>();
        game.AddComponent<CMainwork>();
    }

    public const int InterfaceLayer = 5;
    public const int DesignWidth = 1280, DesignHeight = 720;
    /// <summary>The interface camera draws after the scene's cameras.</summary>
    public const float InterfaceCameraDepth = 10;

    /// <summary>"UI Root" (toolkit root and its panel) with the interface camera "Camera" and
    /// the five containers as its children.</summary>
    public static void BuildInterface()
    {
        var uiRoot = new GameObject("UI Root") { Layer = InterfaceLayer };
        var root = uiRoot.AddComponent<UIRoot>();
        root.scalingStyle = UIRoot.Scaling.Constrained;
        root.manualWidth = DesignWidth;
        root.manualHeight = DesignHeight;
        root.fitHeight = true;
        uiRoot.AddComponent<UIPanel>();

        var uiCamera = new GameObject("Camera") { Layer = InterfaceLayer };
        uiCamera.Transform.SetParent(uiRoot.Transform, false);
        var events = UICamera.Setup(uiCamera, 1 << InterfaceLayer);
        events.cachedCamera!.Depth = InterfaceCameraDepth;

        foreach (var name in Containers)
            new GameObject(name) { Layer = InterfaceLayer }.Transform.SetParent(uiRoot.Transform, false);
    }
}
