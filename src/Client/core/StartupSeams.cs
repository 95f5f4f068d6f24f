// Where the start-up chain meets parts of the client that are not written yet: the channel SDK,
// the first-package unpack, the PC first-package download, the hot update, the hot-patch loader,
// the managers of the later subsystems, their per-frame ticks, the notifications and the device
// class (the dependency table and the asset loader facade are the real ones by default). Each seam is a settable delegate whose default logs that the
// piece is missing and lets the chain go on, so the start always reaches the script "main". The
// Part that builds a piece replaces its seam here (or sets it at start-up); tests script them.
using Engine;

public static class StartupSeams
{
    static void Missing(string what) => DB.Log("start-up: " + what + " is not available; going on");

    // ---- channel SDK ----------------------------------------------------------------------

    /// <summary>The SDK's push switch (`SDKInterface.GetShieldPush`).</summary>
    public static Func<bool> GetShieldPush = () => true;

    /// <summary>Creates the SDK callback component (`Q4SDKCallback.getInstance`).</summary>
    public static Action CreateSdkCallback = () => { };

    /// <summary>Starts the channel SDK (`Q4SDKInterface.Instance.Init`); it answers through
    /// <see cref="SdkInitSucceeded"/>. Without an SDK the start goes on in the next frame, as if
    /// the SDK had answered.</summary>
    public static Action InitChannelSdk = NoSdk;

    static void NoSdk()
    {
        Missing("the channel SDK");
        MainThreadQueue.Post(SdkInitSucceeded);
    }

    /// <summary>What the SDK callback does when the SDK reports that it is initialised.</summary>
    public static void SdkInitSucceeded()
    {
        DB.LogWarning("Q4SDKCallback.OnInitSuc");
        CSendPoint.SendPointData(CSendPoint.POINT_TYPE.INIT_SDK_SUCC);
        CMainwork.getInstance().CheckHotfix();
    }

    /// <summary>The SDK's back handler (`Q4SDKCallback.OnBackPressed`).</summary>
    public static Action OnBackPressed = () =>
    {
        DB.LogWarning("Q4SDKCallback.OnBackPressed");
        CLuaManager.getInstance().callFunction("sdk_callback.OnBackPressed", null);
    };

    /// <summary>Clears the scheduled local notifications (`NotificationManager.Instance.ClearAll`).</summary>
    public static Action ClearNotifications = () => { };

    /// <summary>The device class, 1 high, 2 middle, 3 low (`AndroidUtil.GetPhoneGrade`); 0 unknown.</summary>
    public static Func<int> GetPhoneGrade = () => 0;

    // ---- content ----------------------------------------------------------------------------

    /// <summary>Whether the hot update may run (`CHotfixManagerNew.isCanHotfix`).</summary>
    public static Func<bool> IsCanHotfix = () => Client.Update.CHotfixManagerNew.isCanHotfix;

    /// <summary>Starts the first-package unpack (`CCopyStreamingToLocal.StartCopy`); calls back when done.</summary>
    public static Action<Action<object?>> StartFirstPackageUnpack = done => { Missing("the first-package unpack"); done(null); };

    /// <summary>Starts the PC first-package download (`CPCDownload.StartDownload`); calls back when done.</summary>
    public static Action<Action> StartPcDownload = done => { Missing("the PC first-package download"); done(); };

    /// <summary>Starts the hot update (`CHotfixManagerNew.BeginHotfix`) with its progress and error callbacks.</summary>
    public static Action<EVENT_ELEMENT_HOTFIX_PROGRESS, EVENT_ELEMENT_HOTFIX_ERROR> BeginHotfix = StartHotfix;

    static void StartHotfix(EVENT_ELEMENT_HOTFIX_PROGRESS progress, EVENT_ELEMENT_HOTFIX_ERROR error) =>
        Client.Update.CHotfixManagerNew.getInstance().BeginHotfix(progress, error);

    /// <summary>The hot-patch loader. No code is loaded from downloadable content: a patch file is
    /// logged and skipped.</summary>
    public static Action<string, byte[]> ApplyCodePatch = (path, bytes) =>
        DB.LogWarning("code patches are not applied: " + path + " (" + bytes.Length + " bytes) skipped");

    /// <summary>Loads the dependency table (`CDependenceManager.Init`); calls back when done.</summary>
    public static Action<Action> LoadDependencyTable = LoadDependencies;

    static void LoadDependencies(Action done) => CDependenceManager.getInstance().Init(() => done());

    // ---- managers of the later subsystems ----------------------------------------------------

    /// <summary>The managers created after the log and the connection monitor, in their order:
    /// unit registry, own-player stepper, asset loader facade, battle manager, window manager,
    /// sound manager, ray-cast manager.</summary>
    public static readonly (string Name, Action Create)[] LaterManagers =
    [
        ("CAvatarManager", () => Missing("CAvatarManager")),
        ("CPlayerStep", () => Missing("CPlayerStep")),
        ("CLoaderManager", CreateLoader),
        ("CBattleManager", () => Missing("CBattleManager")),
        ("CMonUIManager", () => Missing("CMonUIManager")),
        ("CSoundsManager", () => Missing("CSoundsManager")),
        ("CRayCastManager", () => Missing("CRayCastManager")),
    ];

    static void CreateLoader() => CLoaderManager.GetInstance();

    /// <summary>Replaces the creation of one later manager by name.</summary>
    public static void SetManager(string name, Action create)
    {
        for (int i = 0; i < LaterManagers.Length; i++)
            if (LaterManagers[i].Name == name) { LaterManagers[i].Create = create; return; }
        throw new ArgumentException("no manager named " + name);
    }

    /// <summary>Drops the instance references of the singletons of the later subsystems on re-login.</summary>
    public static Action DropLaterSingletons = DropLoaders;

    static void DropLoaders()
    {
        CDefaultAssetManager.m_instance = null;
        CLoaderManager.m_instance = null;
        CDependenceManager.g_instance = null;
        Client.Update.CHotfixManagerNew.m_instance = null;
    }

    // ---- per-frame ticks of the later subsystems --------------------------------------------

    /// <summary>`InputMotion.Update`, first in the main tick.</summary>
    public static Action? InputMotionUpdate;
    /// <summary>`CAvatarManager.onUpdate`, last in the main tick before the back key.</summary>
    public static Action? AvatarManagerUpdate;
    /// <summary>`CPlayerStep.onUpdate`, in the late tick after the script host.</summary>
    public static Action? PlayerStepUpdate;
    /// <summary>`CSceneManager.onUpdate`, last in the late tick.</summary>
    public static Action? SceneManagerUpdate;

    /// <summary>Every seam back to its stand-in (tests).</summary>
    public static void Reset()
    {
        GetShieldPush = () => true;
        CreateSdkCallback = () => { };
        InitChannelSdk = NoSdk;
        OnBackPressed = () =>
        {
            DB.LogWarning("Q4SDKCallback.OnBackPressed");
            CLuaManager.getInstance().callFunction("sdk_callback.OnBackPressed", null);
        };
        ClearNotifications = () => { };
        GetPhoneGrade = () => 0;
        IsCanHotfix = () => Client.Update.CHotfixManagerNew.isCanHotfix;
        StartFirstPackageUnpack = done => { Missing("the first-package unpack"); done(null); };
        StartPcDownload = done => { Missing("the PC first-package download"); done(); };
        BeginHotfix = StartHotfix;
        ApplyCodePatch = (path, bytes) => DB.LogWarning("code patches are not applied: " + path + " (" + bytes.Length + " bytes) skipped");
        LoadDependencyTable = LoadDependencies;
        foreach (ref var m in LaterManagers.AsSpan()) { var name = m.Name; m.Create = () => Missing(name); }
        SetManager("CLoaderManager", CreateLoader);
        DropLaterSingletons = DropLoaders;
        InputMotionUpdate = AvatarManagerUpdate = PlayerStepUpdate = SceneManagerUpdate = null;
    }
}
