// Device queries on Android: battery, memory, the emulator test, Wi-Fi signal, version code,
// device identity, toasts, brightness, and the device class that sets the graphics quality. The
// Android side is reached through the native host; the engine's facts come from the platform
// profile. The device class of a desktop edition is graded from its cores and memory, since the
// phones' processor rule would make every x86 machine a low-end one.
using Client.Core.Logging;
using System.Globalization;
using Engine;

namespace Client.PlatformServices;

public static class AndroidUtil
{
    public enum PhoneGrade
    {
        None = 0,
        Top = 1,
        Center = 2,
        Low = 3,
    }

    public static PhoneGrade mPhoneGrade = PhoneGrade.None;

    /// <summary>The application's activity (the native host), looked up once and kept.</summary>
    public static INativeHost currentActivity => NativeBridge.Host;

    /// <summary>Battery percent (level × 100 / scale, truncated), or -1 when it cannot be read.</summary>
    public static int GetBatteryLevel()
    {
        if (currentActivity.BatteryIntent() is not { } intent) return -1;
        var (level, scale) = intent;
        return level >= 1 && scale >= 1 ? level * 100 / scale : -1;
    }

    /// <summary>True when the sensor service has no light sensor; false without the service.</summary>
    public static bool GetIsSimulator() => currentActivity.HasLightSensor() is { } has && !has;

    public static int GetWifiLevel() => currentActivity.WifiRssi() ?? -1;

    public static long GetAvailableMemory() => currentActivity.AvailableMemory() ?? 0;

    /// <summary>The own process's total proportional set size in bytes; 0 when it is not listed.</summary>
    public static long GetCurProgressUsedMemory()
    {
        var host = currentActivity;
        var list = host.RunningProcesses();
        if (list == null) return 0;
        string own = host.PackageName;
        foreach (var p in list)
            if (p.ProcessName == own) return p.TotalPssKb * 1024L;
        return 0;
    }

    /// <summary>The total memory of the first line of the memory information, in bytes; 0 with
    /// an error line when it cannot be read.</summary>
    public static long GetTotalMemory()
    {
        try
        {
            using var reader = new StreamReader(currentActivity.MemInfoPath, System.Text.Encoding.UTF8, false, 8192);
            var line = reader.ReadLine() ?? throw new FormatException("the memory information is empty");
            var parts = line.Split(':');
            if (parts.Length < 2) throw new FormatException("the first line has no value");
            return long.Parse(parts[1].Replace("kB", "").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture) * 1024L;
        }
        catch (Exception e)
        {
            DB.LogError("AndroidUtil.GetTotalMemory: " + e.Message);
            return 0;
        }
    }

    /// <summary>Sets the window's screen brightness (0..1) on the interface thread; returns at once.</summary>
    public static void SetBrightness(float value) => currentActivity.SetBrightness(value);

    public static void SetResolution(int scaleWidth, int scaleHeight, bool fullScene, int frameRate)
    {
        Screen.SetResolution(scaleWidth, scaleHeight, fullScene);
        Application.TargetFrameRate = frameRate;
    }

    public static int GetVersionCode() => currentActivity.VersionCode;

    /// <summary>The host activity's "GetDeviceID" answer.</summary>
    public static string? GetDeviceUID() => currentActivity.CallString("GetDeviceID", null);

    public static string GetDeviceModel() => Platform.Device.Model;
    public static string GetDeviceName() => Platform.Device.Name;
    public static int GetDeviceType() => (int)Platform.Device.DeviceType;
    public static string GetOperatingSystem() => Platform.Device.OperatingSystem;
    public static long GetSystemMemorySize() => Platform.Device.SystemMemoryMB * 1048576L;
    public static int GetNetworkReachability() => (int)Platform.Device.NetworkReachability;

    /// <summary>Shows the object's text as a short toast; the text is taken now.</summary>
    public static void ToastText(object? text) => currentActivity.ShowToast(text?.ToString() ?? "");

    /// <summary>The device class, computed once.</summary>
    public static PhoneGrade GetPhoneGrade()
    {
        if (mPhoneGrade != PhoneGrade.None) return mPhoneGrade;
        var d = Platform.Device;
        DB.Log("CPU类型：" + d.ProcessorType);
        var grade = Platform.IsMobile ? PhoneGradeOf(d) : DesktopGradeOf(d);
        DB.Log(grade switch { PhoneGrade.Low => "低端机", PhoneGrade.Center => "中端机", _ => "高端机" });
        return mPhoneGrade = grade;
    }

    static PhoneGrade PhoneGradeOf(DeviceInfo d)
    {
        var cpuType = d.ProcessorType.ToLowerInvariant();
        if (cpuType.Contains("intel", StringComparison.Ordinal) || cpuType.Contains("amd", StringComparison.Ordinal)) return PhoneGrade.Low;
        DB.Log("总内存=" + d.SystemMemoryMB + "MB 总显存=" + d.GraphicsMemoryMB + "MB CPU最大频率=" + d.ProcessorFrequencyMHz + "MHz ");
        return Classify(d.SystemMemoryMB, d.GraphicsMemoryMB, d.ProcessorFrequencyMHz);
    }

    /// <summary>The phones' rule on memory (MB), graphics memory (MB) and processor frequency (MHz).</summary>
    public static PhoneGrade Classify(int ram, int gpu, int cpu)
    {
        if ((gpu >= 2048 && cpu >= 2500) || (ram >= 6144 && (gpu >= 2048 || cpu >= 2500))) return PhoneGrade.Top;
        if ((gpu < 1024 && cpu < 1800) || (ram < 4096 && (gpu < 1024 || cpu < 1800))) return PhoneGrade.Low;
        return PhoneGrade.Center;
    }

    /// <summary>A desktop by its processor cores and memory: eight cores and 16 GB or more is
    /// high-end, fewer than four cores or less than 8 GB low-end, the rest middle.</summary>
    public static PhoneGrade DesktopGradeOf(DeviceInfo d)
    {
        DB.Log("桌面机：处理器核心=" + d.ProcessorCount + " 总内存=" + d.SystemMemoryMB + "MB");
        if (d.ProcessorCount >= 8 && d.SystemMemoryMB >= 16384) return PhoneGrade.Top;
        if (d.ProcessorCount < 4 || d.SystemMemoryMB < 8192) return PhoneGrade.Low;
        return PhoneGrade.Center;
    }
}
