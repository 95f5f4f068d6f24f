// The two built-in scenes. "Login" is the first scene: the login shell on "Login_Init", started
// by the first-start graphics benchmark on its camera (and the scheduler on an object of its own,
// kept for the whole run). "Main" is the scene skeleton that
// the start-up chain runs in: the interface root with the interface camera and the five
// containers, the world ("Main Camera") and head cameras, the directional light, and "GameMain"
// with the skeleton holder and the start-up component.
using System.Numerics;
using Engine;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Profiling;
using Client.Core.Scheduling;
using Client.PlatformServices;

namespace Client.Startup;

public static class BuiltInScenes
{
    public const string FirstScene = "Login";
    public const string MainScene = "Main";

    public static readonly string[] Containers =
        ["Container_Game", "Container_Main", "Container_Alert", "Container_Float", "Container_Mask"];

    public const int InterfaceLayer = 5;
    public const int DesignWidth = 1280, DesignHeight = 720;
    /// <summary>The interface camera draws after the scene's cameras.</summary>
    public const float InterfaceCameraDepth = 10;

    /// <summary>"UI Root" (toolkit root and its panel) with the interface camera "Camera" and
    /// the five containers as its children. The interface lives on the layer "UI", laid out in
    /// 1280 x 720 units that fill the screen's height, and is drawn over the 3D view by its own
    /// orthographic camera, which clears only the depth.</summary>
    public static void BuildInterface()
    {
        var uiRoot = new GameObject("UI Root") { Layer = InterfaceLayer };
        var root = uiRoot.AddComponent<Toolkit.UIRoot>();
        root.scalingStyle = Toolkit.UIRoot.Scaling.Constrained;
        root.manualWidth = DesignWidth;
        root.manualHeight = DesignHeight;
        root.fitHeight = true;
        uiRoot.AddComponent<Toolkit.UIPanel>();

        var uiCamera = new GameObject("Camera") { Layer = InterfaceLayer };
        uiCamera.Transform.SetParent(uiRoot.Transform, false);
        var events = Toolkit.UICamera.Setup(uiCamera, 1 << InterfaceLayer);
        events.cachedCamera!.Depth = InterfaceCameraDepth;
        // The head plates' and floating numbers' panels sit on "Back2d": drawn by the interface camera.
        events.cachedCamera.CullingMask |= 1 << Client.Core.Configuration.WorldLayers.Back2d;

        foreach (var name in Containers)
            new GameObject(name) { Layer = InterfaceLayer }.Transform.SetParent(uiRoot.Transform, false);
    }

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
        if (GameProfiler.Instance == null) PlaceProfiler();
        // The login shell waits for the first-start graphics benchmark, which enables it when it
        // is done (at once on a device that ran it before).
        var login = new GameObject("Login_Init").AddComponent<CLogin>();
        login.Enabled = false;
        PlaceBenchmark();
    }

    /// <summary>The benchmark's camera: it draws no layer and clears nothing; its test mesh is a
    /// cube drawn with the unlit shader far behind it.</summary>
    static void PlaceBenchmark()
    {
        var camera = new GameObject("PerformanceTest").AddComponent<Camera>();
        camera.CullingMask = 0;
        camera.ClearFlags = CameraClearFlags.Nothing;
        camera.Depth = -100;
        var test = camera.GameObject.AddComponent<Client.PlatformServices.PerformanceTest>();
        test.isCheck = true;
        test.mesh = PrimitiveMeshes.Cube();
        test.mat = new Material("Unlit/Texture") { Name = "performance_test" };
    }

    /// <summary>The interface layer, and the head-up layer that the head camera draws.</summary>
    public const int UILayer = InterfaceLayer, HeadLayer = 20;

    /// <summary>Where the main camera starts: a little above and behind the world's origin,
    /// looking down onto the ground in front of it.</summary>
    public static readonly Vector3 MainCameraPosition = new(0, 3.5f, -6);
    public static readonly Vector3 MainCameraEuler = new(20, 0, 0);
    public const float MainCameraFieldOfView = 60f;

    static void PlaceProfiler()
    {
        var holder = new GameObject("GameProfiler");
        holder.AddComponent<GameProfiler>().isOpenGUI = DeploymentSettings.ProfilerOverlay;
        EngineObject.DontDestroyOnLoad(holder);
    }

    static void BuildMain(Scene scene)
    {
        BuildInterface();

        // The world camera: perspective, the sky behind everything but the interface and head-up layers.
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.LocalPosition = MainCameraPosition;
        main.Transform.LocalEulerAngles = MainCameraEuler;
        var world = main.AddComponent<Camera>();
        world.FieldOfView = MainCameraFieldOfView;
        world.NearClipPlane = 0.3f;
        world.FarClipPlane = 200f;
        world.ClearFlags = CameraClearFlags.Skybox;
        // Not drawn by the world camera: the interface, the interface panels on "Back2d" and the
        // head-up layers (19 hidden by other parts, 20 the head camera's, 23 hidden by distance).
        world.CullingMask = LayerMask.Everything & ~(1 << UILayer) & ~(1 << HeadLayer) & ~(1 << Client.Core.Configuration.WorldLayers.Back2d)
            & ~(1 << Client.Core.Configuration.WorldLayers.HeadAlways) & ~(1 << Client.Core.Configuration.WorldLayers.HeadHidden);
        world.Depth = 0;

        // The head camera follows the world camera and draws the head-up layer over the world.
        var headObject = new GameObject("Head Camera");
        headObject.Transform.LocalPosition = main.Transform.LocalPosition;
        headObject.Transform.LocalEulerAngles = main.Transform.LocalEulerAngles;
        var head = headObject.AddComponent<Camera>();
        head.FieldOfView = world.FieldOfView;
        head.ClearFlags = CameraClearFlags.Depth;
        head.CullingMask = 1 << HeadLayer;
        head.Depth = 1;

        var light = new GameObject("Directional light");
        light.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        var sun = light.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.96f, 0.9f, 1f);
        sun.Intensity = 1f;

        var game = new GameObject("GameMain");
        game.AddComponent<CCamera>();
        game.AddComponent<CMainwork>();
    }
}
