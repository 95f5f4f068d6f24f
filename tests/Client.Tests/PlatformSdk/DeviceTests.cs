/*
 * Checks device queries against a simulated native side: a test sets t.Native.Settings or
 * Platform.Device, then reads the result through AndroidUtil or PhoneInfo. Each test makes its own
 * SdkTestEnv first and changes the device values afterwards. Platform.Device, SDKInfo.WifiLevel
 * and ServerConfig.IMEI are static, so a value set here is seen by the whole process; the Engine
 * collection keeps its tests from running side by side.
 */
using System.Net;
using Client.PlatformServices;
using Client.Tests.Startup;
using Engine;

namespace Client.Tests.PlatformSdk;

/// <summary>Device queries, the device class (phones by the processor rule, the desktop by cores
/// and memory) and the device information with its stable identifier.</summary>
[Collection("Engine")]
public sealed class DeviceTests
{
    /// <summary>
    /// The division drops the fraction: 1 * 100 / 3 gives 33. A scale of 0 gives -1 instead of a
    /// division error, and a level of 0 counts as unknown, also -1.
    /// </summary>
    public static TheoryData<int?, int?, int> Batteries => new()
    {
        { 57, 100, 57 }, { 1, 3, 33 }, { 50, 0, -1 }, { 0, 100, -1 }, { null, null, -1 },
    };

    [Theory]
    [MemberData(nameof(Batteries))]
    public void The_battery_percent_is_level_times_100_over_scale(int? level, int? scale, int percent)
    {
        using var t = new SdkTestEnv();
        t.Native.Settings.BatteryLevel = level;
        t.Native.Settings.BatteryScale = scale;
        Assert.Equal(percent, AndroidUtil.GetBatteryLevel());
    }

    /// <summary>
    /// No single figure decides the grade. The third row has four times the graphics memory of the
    /// second and still grades lower, while the last reaches Top with the least main memory.
    /// </summary>
    public static TheoryData<int, int, int, AndroidUtil.PhoneGrade> Phones => new()
    {
        { 8192, 1536, 2600, AndroidUtil.PhoneGrade.Top },
        { 4096, 512, 2000, AndroidUtil.PhoneGrade.Center },
        { 3072, 2048, 1700, AndroidUtil.PhoneGrade.Low },
        { 4095, 1024, 1800, AndroidUtil.PhoneGrade.Center },
        { 2048, 4096, 3000, AndroidUtil.PhoneGrade.Top },
    };

    [Theory]
    [MemberData(nameof(Phones))]
    public void Phones_are_classed_by_memory_graphics_memory_and_frequency(int ram, int gpu, int mhz, AndroidUtil.PhoneGrade grade)
    {
        using var t = new SdkTestEnv();
        Platform.Device = new DeviceInfo { ProcessorType = "ARMv8", SystemMemoryMB = ram, GraphicsMemoryMB = gpu, ProcessorFrequencyMHz = mhz };
        Assert.Equal(grade, AndroidUtil.GetPhoneGrade());
        // The second call must return the kept grade; the log count of 1 below shows it was not
        // worked out again. The device therefore has to be set before the first call.
        Assert.Equal(grade, AndroidUtil.GetPhoneGrade());
        Assert.Equal(1, t.Env.Count("CPU类型：ARMv8")); // computed and logged once
    }

    /// <summary>
    /// On a desktop the weaker figure limits the grade: 64 cores with 4096 MB is Low, and so is 2
    /// cores with 32768 MB. The Android rows have the cores and memory of the Top desktop, so their
    /// Low comes from the processor name, whatever its letter case.
    /// </summary>
    public static TheoryData<RuntimePlatform, string, int, int, AndroidUtil.PhoneGrade> Processors => new()
    {
        // an x86 phone is low-end; a desktop is graded by its cores and memory
        { RuntimePlatform.Android, "Intel(R) Atom", 8, 16384, AndroidUtil.PhoneGrade.Low },
        { RuntimePlatform.Android, "amd ryzen", 8, 16384, AndroidUtil.PhoneGrade.Low },
        { RuntimePlatform.Windows, "Intel(R) Core(TM) i7", 8, 16384, AndroidUtil.PhoneGrade.Top },
        { RuntimePlatform.Windows, "AMD Ryzen 5", 6, 16384, AndroidUtil.PhoneGrade.Center },
        { RuntimePlatform.Editor, "AMD EPYC", 64, 4096, AndroidUtil.PhoneGrade.Low },
        { RuntimePlatform.Windows, "Intel(R) Celeron", 2, 32768, AndroidUtil.PhoneGrade.Low },
    };

    [Theory]
    [MemberData(nameof(Processors))]
    public void Processors_and_desktops(RuntimePlatform platform, string cpu, int cores, int ram, AndroidUtil.PhoneGrade grade)
    {
        using var t = new SdkTestEnv(platform: platform);
        // Graphics memory and frequency are high and equal for all rows, so they cannot explain a
        // lower grade.
        Platform.Device = new DeviceInfo { ProcessorType = cpu, ProcessorCount = cores, SystemMemoryMB = ram, GraphicsMemoryMB = 8192, ProcessorFrequencyMHz = 4000 };
        Assert.Equal(grade, AndroidUtil.GetPhoneGrade());
        if (!Platform.IsMobile) Assert.True(t.Env.Logged(LogType.Log, "桌面机：处理器核心=" + cores + " 总内存=" + ram + "MB"));
        // the start-up's quality setting takes the grade
        CMainwork.SetMobileQuality();
        // The grade is stored as the enum's number, so renumbering PhoneGrade would change the
        // stored quality.
        Assert.Equal((int)grade, GlobalPath.mobileQuality);
    }

    [Fact]
    public void Memory_queries_read_the_native_side_and_the_memory_information()
    {
        using var t = new SdkTestEnv();
        var s = t.Native.Settings;
        Platform.Device = Platform.Device with { SystemMemoryMB = 3072 };
        // 3072 MB is 3072 * 1048576 bytes, above the int maximum of 2147483647, so the
        // multiplication has to be done in long.
        Assert.Equal(3_221_225_472L, AndroidUtil.GetSystemMemorySize());

        // Points the query at a file of the test's own, so the result does not depend on the
        // machine. The value is in kB and comes back in bytes.
        s.MemInfoPath = Path.Combine(t.Env.Root, "meminfo");
        File.WriteAllText(s.MemInfoPath, "MemTotal:        7823456 kB\nMemFree: 1 kB\n");
        Assert.Equal(7823456L * 1024, AndroidUtil.GetTotalMemory());
        File.WriteAllText(s.MemInfoPath, "garbage\n");
        // Text without a usable total gives 0 and a logged error; no exception reaches the caller.
        Assert.Equal(0, AndroidUtil.GetTotalMemory());
        Assert.True(t.Env.Logged(LogType.Error, "AndroidUtil.GetTotalMemory"));

        Assert.Equal(0, AndroidUtil.GetCurProgressUsedMemory());
        s.ProcessPssKb = 1000;
        Assert.Equal(1000L * 1024, AndroidUtil.GetCurProgressUsedMemory());
        Assert.Equal(0, AndroidUtil.GetAvailableMemory());
        s.AvailableMemory = 5L << 30;
        Assert.Equal(5L << 30, AndroidUtil.GetAvailableMemory());
        Assert.Equal(-1, AndroidUtil.GetWifiLevel());
        Assert.False(AndroidUtil.GetIsSimulator());
        // A device without a light sensor is taken for a simulator.
        s.LightSensor = false;
        Assert.True(AndroidUtil.GetIsSimulator());
    }

    [Fact]
    public void Toast_and_brightness_return_at_once_and_happen_on_the_interface_thread()
    {
        using var t = new SdkTestEnv();
        var text = new System.Text.StringBuilder("hello");
        AndroidUtil.ToastText(text);
        AndroidUtil.SetBrightness(0.4f);
        // The builder is changed after the call but before the toast is shown. Seeing "hello"
        // alone proves that the text was taken at the call.
        text.Append(" later");
        Assert.Empty(t.Native.Toasts);
        t.Env.Driver.Step();
        Assert.Equal(["hello"], t.Native.Toasts);
        Assert.Equal(0.4f, t.Native.Brightness);
    }

    /// <summary>
    /// The id is generated once and stored under local_device_id, and later calls read it from
    /// there. The test carries it through a data reset and a restart, then looks for it in the log.
    /// </summary>
    [Fact]
    public void The_generated_device_id_is_stable_across_calls_restarts_and_a_version_reset_and_never_logged()
    {
        using var t = new SdkTestEnv(platform: RuntimePlatform.IPhone, dataGame: StartupEnv.DataGame(6, platformMacro: 9));
        var info = new PhoneInfoWindows();
        string id = info.GetDeviceID();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, info.GetDeviceID());
        Assert.Equal(id, GameData.getInstance().GetLocalValue("local_device_id"));

        // The order matters: the local data is replaced first, then the state in memory is
        // dropped, then Init loads again. An id held only in memory would not survive this.
        GameData.getInstance().ReplaceSourceToLocal(); // the version reset
        ClientState.Reset();
        GameData.getInstance().Init(null);             // a restart
        // A different PhoneInfo class returns the same id, so the stored value is shared and not
        // tied to the class that generated it.
        Assert.Equal(id, new PhoneInfoDefault().GetDeviceID());
        Assert.DoesNotContain(t.Env.Log, l => l.Message.Contains(id, StringComparison.Ordinal));
        Assert.True(t.Env.Logged(LogType.Warning, "PhoneInfoWindows.GetDeviceID() -------- (withheld)"));

        // the activity's answer wins on Android; an empty one falls back to the stored id
        t.Native.Settings.Answers["GetDeviceID"] = "android-1";
        Assert.Equal("android-1", PhoneInfo.Instance.GetDeviceID());
        t.Native.Settings.Answers["GetDeviceID"] = "";
        Assert.Equal(id, PhoneInfo.Instance.GetDeviceID());
        ServerConfig.IMEI = "860000000000001";
        // With an IMEI set, GetUuid returns it. The log check below searches for its first digits,
        // so a shortened IMEI would fail too.
        Assert.Equal("860000000000001", PhoneInfo.Instance.GetUuid());
        Assert.DoesNotContain(t.Env.Log, l => l.Message.Contains("android-1", StringComparison.Ordinal) || l.Message.Contains("8600000", StringComparison.Ordinal));

        // step reports carry it, and their log line withholds it
        CSendPoint.SendPointData(10);
        Assert.Contains(t.Env.StepLinks, l => l.Contains("device_id=" + id, StringComparison.Ordinal));
        Assert.DoesNotContain(t.Env.Log, l => l.Message.Contains(id, StringComparison.Ordinal));
    }

    /// <summary>
    /// In the editor the id is not stored, so two calls differ and the local value stays null.
    /// </summary>
    [Fact]
    public void Inside_the_editor_each_generated_id_is_new()
    {
        using var t = new SdkTestEnv(platform: RuntimePlatform.Editor);
        Assert.NotEqual(new PhoneInfoDefault().GenDeviceID(), new PhoneInfoDefault().GenDeviceID());
        Assert.Null(GameData.getInstance().GetLocalValue("local_device_id"));
    }

    [Fact]
    public void Network_type_wifi_level_memory_and_carrier_by_variant()
    {
        using var t = new SdkTestEnv();
        var android = PhoneInfo.Instance;
        foreach (var (reach, type) in new[] { (NetworkReachability.ReachableViaLocalAreaNetwork, "WIFI"),
                     (NetworkReachability.ReachableViaCarrierDataNetwork, "4G"), (NetworkReachability.NotReachable, "") })
        {
            Platform.Device = Platform.Device with { NetworkReachability = reach };
            Assert.Equal(type, android.GetNetworkType());
            // The Windows variant returns an empty type whatever the reachability, while the
            // Android one follows it.
            Assert.Equal("", new PhoneInfoWindows().GetNetworkType());
        }
        SDKInfo.WifiLevel = 3;
        // Android and iOS pass on the level set above; the Windows and default variants answer 1
        // regardless.
        Assert.Equal((3, 3, 1, 1), (android.GetWifiLevel(), new PhoneInfoIOS().GetWifiLevel(), new PhoneInfoWindows().GetWifiLevel(), new PhoneInfoDefault().GetWifiLevel()));
        Assert.Equal(("0", "0"), (android.GetTotalMemory(), android.GetAvailMemory()));
        Assert.Equal("1280*720", android.GetResolution());
        Assert.Equal("", android.GetProvidersName());
        // A code with no known carrier, such as 46011, is returned as it is.
        Assert.Equal(("中国联通", "46011", "中国移动"), (PhoneInfo.ProviderName("46001"), PhoneInfo.ProviderName("46011"), PhoneInfo.ProviderName("46007")));
        // The last IPv4 entry wins and IPv6 entries are skipped; a list with only IPv6 gives an
        // empty text.
        Assert.Equal("10.0.0.2", PhoneInfo.LastIPv4([IPAddress.Parse("10.0.0.1"), IPAddress.Parse("::1"), IPAddress.Parse("10.0.0.2")]));
        Assert.Equal("", PhoneInfo.LastIPv4([IPAddress.IPv6Loopback]));
        Assert.True(t.Env.Logged(LogType.Warning, "PhoneInfoWindows.GetWifiLevel() -------- 1"));
    }
}
