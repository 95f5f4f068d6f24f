// The start-up component of the scene "Main". It runs the start-up chain: local data store, log
// switches, channel SDK, version reset, crash reports, first-package unpack, PC first-package
// download, hot update, code patches, dependency table, the managers and the script "main";
// forwards application pause and focus to the scripts; sets the Android render resolution; and
// caches videos. Each step ends by calling the next, directly or through a callback handed to
// the piece that does the work, found on the services object.
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Engine;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Net;
using Client.PlatformServices;

namespace Client.Startup;

/// <summary>
/// Drives start-up as a chain of callbacks: Start hands LoadFileFinish to the data store, and from
/// there each step either calls the next or passes it on as a callback, so a piece that never calls
/// back stops the chain there. All routes meet in InitGame, which applies patches and loads the
/// dependency table before InitGameReal creates the managers and starts the scripts. LoadFileFinish
/// and InitSDK can jump straight to InitGame, leaving out the version reset, unpack, download and
/// hot update. The live instance and the scaled size are kept in the current client state, while
/// resolution settings persist in the preferences. The pause, resolution and video methods work
/// beside the chain.
/// </summary>
public class CMainwork : Behaviour
{
    /// <summary>
    /// Kept in the client state rather than in a static field, so the instance belongs to whichever
    /// state is current.
    /// </summary>
    public static CMainwork? m_instance { get => ClientState.Current.Get<CMainwork>(); set => ClientState.Current.Set(value); }
    public static int scaleWidth { get => States.scaleWidth; set => States.scaleWidth = value; }
    public static int scaleHeight { get => States.scaleHeight; set => States.scaleHeight = value; }
    /// <summary>
    /// These three strings are keys into the stored preferences; changing one makes a value saved
    /// under the old key unreachable.
    /// </summary>
    public static string FEN_BIAN_LV = "fenbianlv";
    public static string INIT_WIDTH = "init_width";
    public static string INIT_HEIGHT = "init_height";

    /// <summary>
    /// Script functions called by name with one boolean, so these strings must match the names on
    /// the script side.
    /// </summary>
    public string m_pauseStr = "ui_layout_mgr.onApplicationPause";
    public string m_changeStr = "ui_layout_mgr.onApplicationFocus";

    /// <summary>The module names of the two optional code patches (main module, then first pass).</summary>
    public static readonly string[] PatchModules = ["Client", "Engine"];
    public const string PatchEnding = ".patch.bytes";

    /// <summary>
    /// Returns the registered component, or adds one to the manager host when none is registered.
    /// This lets static callbacks such as SdkInitSucceeded reach the chain without holding a
    /// reference.
    /// </summary>
    public static CMainwork getInstance()
    {
        if (m_instance == null)
        {
            var host = ClientServices.Current.ManagerHost.Host();
            m_instance = host.AddComponent<CMainwork>();
        }
        return m_instance!;
    }

    protected override void Awake()
    {
        DB.Log("CMainwork.Awake");
        m_instance = this;
        Screen.SleepTimeout = Screen.NeverSleep;
        Application.RunInBackground = true;
        Application.TargetFrameRate = GlobalPath.frameLimit;
        CByteBufferPool.getInstance().initPool();
    }

    protected override void Start()
    {
        DB.Log("CMainwork.Start");
        CCamera.KeepSkeleton();
        var shadow = GameObject.Find("ShadowProjector");
        // The projector is optional; when the scene has one, it is kept through later scene loads.
        if (shadow != null) DontDestroyOnLoad(shadow);
        CLoginManager.getInstance().SetTransView(null, CLoginManager.logo_developers, "");
        // The chain goes on in LoadFileFinish only once the data store calls back, because the log
        // switches and version values are read from that store.
        GameData.getInstance().Init(LoadFileFinish);
    }

    protected override void OnDestroy()
    {
        // Clears the registration only while it still points here, so destroying an older
        // component cannot remove a newer one that has replaced it.
        if (ReferenceEquals(m_instance, this)) m_instance = null;
    }

    // ---- the chain ---------------------------------------------------------------------------

    void LoadFileFinish()
    {
        DB.Log("CMainwork.LoadFileFinish");
        CSendPoint.SendPointData(CSendPoint.POINT_TYPE.START_GAME);
        MakeFolder(GlobalPath.PATH_LUA);
        MakeFolder(GlobalPath.PATH_ASSETBUNDLE);
        var data = GameData.getInstance();
        // Read here and not in Awake, because the local values are available only after
        // GameData.Init has finished.
        DB.IsActive = UtilObject.ToBool(data.GetLocalValue(GameData.key_debug_log_local));
        DB.IsActiveHttp = UtilObject.ToBool(data.GetLocalValue(GameData.key_debug_log_https));
        int kind = GlobalPath.package_type;
        // The editor, and package types outside the range AND to WIN, go directly to InitGame.
        // Within the range, an external test build skips only the SDK and continues at
        // CheckHotfix.
        if (Platform.IsEditor || kind < (int)GlobalPath.PACKAGE_TYPE.AND || kind > (int)GlobalPath.PACKAGE_TYPE.WIN) InitGame();
        else if (GlobalPath.external_test) CheckHotfix();
        else InitSDK();
    }

    /// <summary>
    /// An existing folder is left as it is. A failure is logged and not thrown, so the caller
    /// carries on.
    /// </summary>
    static void MakeFolder(string path)
    {
        try { Directory.CreateDirectory(path); }
        catch (Exception e) { DB.LogError("CMainwork: cannot create " + path + ": " + e.Message); }
    }

    void InitSDK()
    {
        DB.Log("CMainwork.InitSDK");
        var sdk = ClientServices.Current.ChannelSdk;
        GlobalPath.isOpenPush = sdk.GetShieldPush();
        sdk.CreateCallback();
        // On a re-login the SDK is not initialised again; the flag stays set until InitGameReal
        // clears it at the end.
        if (GlobalPath.isReLogin) { InitGame(); return; }
        CLoginManager.getInstance().SetTransView(null, CLoginManager.logo_developers, "");
        // The chain waits here: CheckHotfix runs only when the SDK invokes this callback.
        sdk.Init(SdkInitSucceeded);
        CSendPoint.SendPointData(CSendPoint.POINT_TYPE.INIT_SDK);
    }

    /// <summary>What the SDK callback does when the SDK reports that it is initialised.</summary>
    public static void SdkInitSucceeded()
    {
        DB.LogWarning("Q4SDKCallback.OnInitSuc");
        CSendPoint.SendPointData(CSendPoint.POINT_TYPE.INIT_SDK_SUCC);
        getInstance().CheckHotfix();
    }

    /// <summary>The version reset, then crash reports, then the first-package unpack.</summary>
    public void CheckHotfix()
    {
        DB.Log("CMainwork.CheckHotfix");
        var data = GameData.getInstance();
        string? localCode = data.GetLocalValue(GameData.key_bundleVersionCode);
        string? builtInCode = data.GetSourceValue(GameData.key_bundleVersionCode);
        DB.Log("local bundleVersionCode : " + localCode + ", streaming bundleVersionCode : " + builtInCode);
        // Without a built-in code there is nothing to compare with, so neither reset runs, but the
        // rest of the chain does.
        if (builtInCode == null)
            DB.LogError("CMainwork.CheckHotfix: the built-in defaults are missing; the version reset is skipped");
        else
        {
            // The codes are compared as text, and a missing local code (null) also differs from
            // the built-in one and causes the reset.
            if (localCode != builtInCode) ResetPersistentFolder(data);
            ResetOnBigVersion(data);
        }

        if (Platform.IsMobile)
        {
            KPVornelMgr.InitVornel(true, LogSeverity.LogException);
            KPVornelMgr.ConfigDefault(ClientServices.Current.ChannelSdk.ChannelId, AppVersion, "", 0);
        }

        int kind = GlobalPath.package_type;
        // Android unpacks for every package type, iPhone only for IOS_P and Windows only for WIN;
        // the editor never does. Otherwise CopyFinish is called at once with null.
        bool unpack = !Platform.IsEditor && (Platform.Current == RuntimePlatform.Android
            || (Platform.Current == RuntimePlatform.IPhone && kind == (int)GlobalPath.PACKAGE_TYPE.IOS_P)
            || (Platform.Current == RuntimePlatform.Windows && kind == (int)GlobalPath.PACKAGE_TYPE.WIN));
        if (unpack) ClientServices.Current.FirstPackageUnpack.Start(CopyFinish);
        else CopyFinish(null);
    }

    static void ResetPersistentFolder(GameData data)
    {
        string folder = GlobalPath.PATH_PERSISIONTENTDATA;
        if (!IsSafeToEmpty(folder))
        {
            DB.LogError("CMainwork.CheckHotfix: refusing to empty " + folder);
            // Returning here also skips ReplaceSourceToLocal, so the local values are not replaced
            // when the folder is refused.
            return;
        }
        try { Util.DeleteDirectory(folder, false); }
        catch (Exception e) { DB.LogError("CMainwork.CheckHotfix: emptying " + folder + " failed: " + e.Message); }
        DB.Log("Delete " + folder);
        // Also reached when emptying the folder threw, since that exception is only logged.
        data.ReplaceSourceToLocal();
    }

    // The persistent folder is emptied only when it is a folder of its own: never a drive or
    // file-system root, the user's home folder or the program's folder.
    static bool IsSafeToEmpty(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) return false;
        // Made absolute and stripped of a trailing separator, so that "/data/game/" and
        // "/data/game" compare as equal. The checks below refuse exact matches only: with the home
        // folder "/home/u", that path is refused but "/home/u/game" passes.
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        string? root = Path.GetPathRoot(full);
        if (root != null && string.Equals(Path.TrimEndingDirectorySeparator(root), full, StringComparison.Ordinal)) return false;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The home path can be empty when the system reports none, and GetFullPath throws on an
        // empty string, so that case is tested first.
        if (!string.IsNullOrEmpty(home) && string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(home)), full, StringComparison.Ordinal)) return false;
        return !string.Equals(Path.TrimEndingDirectorySeparator(Folders.AppDirectory), full, StringComparison.Ordinal);
    }

    /// <summary>
    /// Compares the big versions as numbers, unlike the bundle code: "07" and "7" are equal here.
    /// On a difference only the script and asset target folders are deleted, not the whole
    /// persistent folder.
    /// </summary>
    static void ResetOnBigVersion(GameData data)
    {
        string? localText = data.GetLocalValue(GameData.key_bigVersion);
        string? builtInText = data.GetSourceValue(GameData.key_bigVersion);
        bool localOk = int.TryParse(localText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int local);
        bool builtInOk = int.TryParse(builtInText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int builtIn);
        // A missing or unreadable version counts as a different one.
        if (!localOk || !builtInOk || local != builtIn)
        {
            DeleteFolder(GlobalPath.targetLuaPath);
            DeleteFolder(GlobalPath.targetAssetPath);
            data.ReplaceSourceToLocal();
        }
        // Shows the values read before any reset; text that did not parse is logged as it was
        // found.
        DB.Log("local big version: " + (localOk ? local.ToString(CultureInfo.InvariantCulture) : localText)
               + ", streaming big version: " + (builtInOk ? builtIn.ToString(CultureInfo.InvariantCulture) : builtInText));
    }

    static void DeleteFolder(string path)
    {
        // A missing folder is not an error, and a failed deletion is logged so that the other
        // folder is still handled.
        try { if (Directory.Exists(path)) Util.DeleteDirectory(path, true); }
        catch (Exception e) { DB.LogError("CMainwork.CheckHotfix: deleting " + path + " failed: " + e.Message); }
    }

    public static string AppVersion => typeof(CMainwork).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>
    /// The argument exists to fit the unpack callback and is not used. Only the Windows WIN package
    /// waits for the download; all others continue immediately.
    /// </summary>
    void CopyFinish(object? parameter)
    {
        if (Platform.Current == RuntimePlatform.Windows && GlobalPath.package_type == (int)GlobalPath.PACKAGE_TYPE.WIN)
            ClientServices.Current.PcDownload.Start(PCDownloadFinished);
        else PCDownloadFinished();
    }

    void PCDownloadFinished()
    {
        // With hot update switched off the chain goes straight to InitGame; otherwise
        // HotfixProgress or HotfixError leads there.
        if (!GlobalPath.hotfix_flag) { InitGame(); return; }
        ClientServices.Current.HotUpdate.Begin(HotfixProgress, HotfixError);
    }

    void HotfixProgress(float progress, float speed, long hasSize, long totalSize)
    {
        DB.Log("CMainwork.HotfixProgress " + progress.ToString("0.###", CultureInfo.InvariantCulture) + " (" + hasSize + "/" + totalSize + ")");
        var bar = CLoadSlider.Instance;
        // A progress of 1 or more is the signal for completion and moves the chain on, so it must
        // be reported once only: each such call runs InitGame.
        if (progress >= 1f)
        {
            if (bar.Exists()) bar.CloseLoadSliderUI();
            InitGame();
            return;
        }
        if (!bar.Exists()) bar.CreateLoadSliderUI();
        bar.UpdateProgress(progress);
        // The percentage is rounded up. For example, progress 0.123 with 1572864 of 10485760 bytes
        // gives "资源下载中13%(1.5MB/10.0MB)", and anything above 0.99 already shows 100%.
        bar.SetTextTips(DownloadText(progress, hasSize, totalSize));
    }

    /// <summary>"资源下载中" + percent + "%(" + done + "MB/" + total + "MB)", megabytes with one decimal.</summary>
    public static string DownloadText(float progress, long hasSize, long totalSize) =>
        "资源下载中" + (int)MathF.Ceiling(progress * 100f) + "%" + "("
        + (hasSize / 1024f / 1024f).ToString("F1", CultureInfo.InvariantCulture) + "MB/"
        + (totalSize / 1024f / 1024f).ToString("F1", CultureInfo.InvariantCulture) + "MB)";

    /// <summary>
    /// A failed update does not stop start-up: the bar is closed, the code is logged and the game
    /// starts with the files it has.
    /// </summary>
    void HotfixError(HotfixError code)
    {
        var bar = CLoadSlider.Instance;
        if (bar.Exists()) bar.CloseLoadSliderUI();
        DB.LogError("热更错误：" + code);
        InitGame();
    }

    void InitGame()
    {
        DB.Log("CMainwork.InitGame");
        // Patches come before the dependency table and the managers, so they are applied before
        // InitGameReal creates anything.
        LoadPatch();
        ClientServices.Current.DependencyTable.Load(InitGameReal);
    }

    static void LoadPatch()
    {
        foreach (var module in PatchModules)
        {
            // Plain concatenation: PATH_ASSETBUNDLE must end with a separator for
            // "Client.patch.bytes" to be looked up inside that folder.
            string path = GlobalPath.PATH_ASSETBUNDLE + module + PatchEnding;
            DB.Log("patch file: " + path);
            // Patches are optional, so a missing file is skipped without an error. The catch below
            // is inside the loop, so a failed first patch does not keep the second from being
            // tried.
            if (!File.Exists(path)) continue;
            try
            {
                var bytes = File.ReadAllBytes(path);
                DB.Log("loading patch " + path);
                // Started after the file has been read, so the logged time covers applying the
                // patch only.
                var clock = Stopwatch.StartNew();
                ClientServices.Current.CodePatches.Apply(path, bytes);
                DB.Log("patch " + module + " took " + clock.ElapsedMilliseconds + " ms");
            }
            catch (Exception e) { DB.LogError("patch " + path + " failed: " + e.Message); }
        }
    }

    void InitGameReal()
    {
        DB.Log("CMainwork.InitGameReal");
        // The order matters: these two come first, then the listed managers in list order, then
        // the script "main", which can therefore count on their creation having been attempted.
        Create("DB", () => DB.getInstance());
        Create("CNetMonitor", () => CNetMonitor.getInstance());
        foreach (var manager in ClientServices.Current.Managers) Create(manager.Name, manager.Create);
        ClientServices.Current.Scripts.Start("main");
        // Added after the managers and scripts, because CUpdatework fetches the connection monitor
        // and the script event queue when it starts.
        ClientServices.Current.ManagerHost.Host().AddComponent<CUpdatework>();
        GlobalPath.isReLogin = false;
        CSendPoint.SendPointData(CSendPoint.POINT_TYPE.LUA_SUCC);
    }

    /// <summary>
    /// Isolates each manager: one that throws is logged under its name, and the remaining ones are
    /// still created.
    /// </summary>
    static void Create(string name, Action create)
    {
        try { create(); }
        catch (Exception e) { DB.LogError("CMainwork: creating " + name + " failed: " + e.Message); }
    }

    // ---- application notifications ------------------------------------------------------------

    protected override void OnApplicationPause(bool paused)
    {
        // The scripts are told before isBackground changes, so a handler that reads the flag still
        // sees the previous value.
        ClientServices.Current.Scripts.CallFunction(m_pauseStr, [paused]);
        GlobalPath.isBackground = paused;
        // On return to the foreground the resolution is worked out and applied again.
        if (!paused) SetDesignContentScale();
    }

    protected override void OnApplicationFocus(bool focused) =>
        ClientServices.Current.Scripts.CallFunction(m_changeStr, [focused]);

    /// <summary>
    /// Reads g_instance directly, so quitting does nothing when no monitor is registered.
    /// </summary>
    protected override void OnApplicationQuit() => CNetMonitor.g_instance?.Release();

    /// <summary>Quits the application (a button callback).</summary>
    public void AppQuit(object? sender) => Application.Quit();

    // ---- resolution --------------------------------------------------------------------------

    /// <summary>Android only: the stored resolution level, or on the first run the native size is
    /// stored and the quality level is used; then SetMyContentScale.</summary>
    public static void SetDesignContentScale()
    {
        if (Platform.Current != RuntimePlatform.Android) return;
        // Zero means that no level has been stored yet.
        int level = Preferences.GetInt(FEN_BIAN_LV, 0);
        if (level == 0)
        {
            // The native size must be recorded before SetMyContentScale calls SetResolution, as
            // later scaling is computed from these two values and not from the current screen
            // size.
            Preferences.SetInt(INIT_WIDTH, Screen.Width);
            Preferences.SetInt(INIT_HEIGHT, Screen.Height);
            level = GlobalPath.mobileQuality;
        }
        SetMyContentScale(level);
    }

    /// <summary>Android only: fits the level's size (1 1366×768, 3 1024×576, else 1280×720) to the
    /// native aspect, never wider than the native screen, with the odd/even width rule.</summary>
    public static void SetMyContentScale(int level)
    {
        if (Platform.Current != RuntimePlatform.Android) return;
        // Stored before the size checks, so the level is remembered even when no new resolution is
        // applied.
        Preferences.SetInt(FEN_BIAN_LV, level);
        int width = level == 1 ? 1366 : level == 3 ? 1024 : 1280;
        int height = level == 1 ? 768 : level == 3 ? 576 : 720;
        // Zero in both marks that no scaled size is in force; the early returns below leave it
        // that way.
        scaleWidth = scaleHeight = 0;
        int initWidth = Preferences.GetInt(INIT_WIDTH, 0), initHeight = Preferences.GetInt(INIT_HEIGHT, 0);
        if (initWidth <= 0 || initHeight <= 0) return;
        float aspect = (float)initWidth / initHeight;
        float target = (float)width / height;
        // One side is adjusted to match the native aspect. At level 1 (1366×768), a 2400×1080
        // screen is wider, so the width becomes floor(2.222 × 768) = 1706; a 2048×1536 screen is
        // narrower, so the height becomes floor(1366 / 1.333) = 1024.
        if (target < aspect) width = (int)MathF.Floor(aspect * height);
        else if (target > aspect) height = (int)MathF.Floor(width / aspect);
        // Scaling only ever starts from a size no wider than the native one: level 1 on a 1280×720
        // screen gives 1366×768, which is rejected, and the resolution stays unchanged.
        if ((float)width / initWidth <= 1f) { scaleWidth = width; scaleHeight = height; }
        else return;
        if (scaleWidth <= 0 || scaleHeight <= 0) return;
        scaleWidth += scaleWidth % 2 == 1 ? -1 : 1;
        DB.Log("SetResolution " + scaleWidth + " x " + scaleHeight + " , frame " + GlobalPath.frameLimit);
        Screen.SetResolution(scaleWidth, scaleHeight, true);
    }

    /// <summary>The quality level from the device class when it is 1, 2 or 3.</summary>
    public static void SetMobileQuality()
    {
        int grade = ClientServices.Current.Device.PhoneGrade;
        // Any other grade leaves mobileQuality as it was. SetDesignContentScale uses the value
        // only while no level is stored, so a later change has no effect on a stored level.
        if (grade is >= 1 and <= 3) GlobalPath.mobileQuality = grade;
    }

    // ---- video cache ---------------------------------------------------------------------------

    /// <summary>Downloads a video once into the persistent "Video" folder as name + ".mp4".</summary>
    public void CacheOneVideo(string name, string address) => StartRoutine(CacheVideo(name, address));

    static IEnumerator CacheVideo(string name, string address)
    {
        string folder = GlobalPath.PATH_PERSISIONTENTDATA + "/Video";
        string? file = PathGuard.Confine(folder, name + ".mp4");
        // A null path means the name was not accepted; the routine ends before creating a folder
        // or sending a request.
        if (file == null) yield break;
        MakeFolder(folder);
        // Only the name decides: an existing file is kept even if the address is now a different
        // one.
        if (File.Exists(file)) yield break;
        var request = WebBytesRequest.Get(address);
        while (!request.isDone) yield return null;
        // Nothing is written after an error or without data, so a later call for the same name
        // downloads again.
        if (!string.IsNullOrEmpty(request.error) || request.bytes is not { } bytes) yield break;
        try
        {
            AtomicFile.WriteAllBytes(file, bytes);
            DB.Log(name + " Video Download successful");
        }
        catch (Exception e) { DB.LogError("CacheOneVideo " + name + ": " + e.Message); }
    }

    /// <summary>
    /// Looked up on each access, so the sizes follow the current client state.
    /// </summary>
    static State States => ClientState.Current.Of<State>();

    /// <summary>The start values of the settings above, one set per client state.</summary>
    sealed class State
    {
        /// <summary>
        /// Both sizes start at zero, the same value SetMyContentScale uses for no scaling.
        /// </summary>
        public int scaleWidth;
        public int scaleHeight;
    }
}
