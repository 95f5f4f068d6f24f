using Client.PlatformServices;
using Client.Tests.Startup;
using Engine;

namespace Client.Tests.PlatformSdk;

/// <summary>The SDK layer against the stand-in native side: a started script host whose
/// "sdk_callback" functions record their arguments, the stand-in host with the test's settings,
/// and a parked start-up component, so the SDK's ready callback runs the version check and stops
/// at the dependency table (which it records) instead of starting the whole chain.</summary>
sealed class SdkTestEnv : IDisposable
{
    const string MainScript = """
        calls = {}
        local function rec(name) return function(...) calls[#calls + 1] = name .. '(' .. table.concat({...}, ',') .. ')' end end
        sdk_callback = {
          OnLoginSuc = rec('OnLoginSuc'), OnLogout = rec('OnLogout'), OnPaySuc = rec('OnPaySuc'),
          OnBackPressed = rec('OnBackPressed'), OnBatteryChanged = rec('OnBatteryChanged'),
          OnMobileSignalChanged = rec('OnMobileSignalChanged'), OnWifiSignalChanged = rec('OnWifiSignalChanged'),
          OnMessageShop = rec('OnMessageShop'),
        }
        function main() end
        """;

    public StartupEnv Env { get; }
    public CLuaManager Host { get; }
    public StandInNativeHost Native { get; }
    public int VersionChecks;

    public SdkTestEnv(string? sdkConfig = "False nosdk", RuntimePlatform platform = RuntimePlatform.Android,
        string? dataGame = null, StandInSdkSettings? settings = null)
    {
        Env = new StartupEnv(platform, dataGame ?? StartupEnv.DataGame(1), demoScripts: false);
        StartupEnv.WriteFile(Path.Combine(Env.Store, "luaScript", "sdkmain.lua"), MainScript);
        var configFile = Path.Combine(Env.Store, "txt", "sdkConfig.txt");
        if (sdkConfig != null) StartupEnv.WriteFile(configFile, sdkConfig);
        else File.Delete(configFile);
        GameData.getInstance().Init(null);
        Native = new StandInNativeHost(settings ?? new StandInSdkSettings());
        NativeBridge.Host = Native;
        ClientServices.Current.DependencyTable = new CountingTable(this);
        var parked = new GameObject("parked start-up");
        parked.SetActive(false);
        CMainwork.m_instance = parked.AddComponent<CMainwork>();
        var go = new GameObject("host");
        EngineObject.DontDestroyOnLoad(go);
        Host = go.AddComponent<CLuaManager>();
        CLuaManager.g_instance = Host;
        Host.initLua("sdkmain");
        Assert.True(Env.StepUntil(() => Host.m_LuaState != null, 30), "the runtime did not start");
    }

    public object?[] Lua(string code) => Host.m_LuaState!.DoString(code);

    /// <summary>The script callbacks recorded so far, as "Name(arg,...)".</summary>
    public List<string> Calls => Host.m_LuaState!.GetTable("calls")!.ToList<string>();

    /// <summary>The SDK's activity methods called so far (the device-identity queries of the step
    /// reports left out).</summary>
    public List<string> NativeCalls => [.. Native.Calls.Select(c => c.Method).Where(m => m != "GetDeviceID")];

    public void Dispose() => Env.Dispose();

    // The end of the version check's road: counted, and the chain stops there.
    sealed class CountingTable(SdkTestEnv env) : IDependencyTable
    {
        public void Load(Action done) => env.VersionChecks++;
    }
}
