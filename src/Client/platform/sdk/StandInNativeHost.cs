// The stand-in for the Android application's native half and its channel SDK. It answers the
// activity methods by name from its settings file, records every call, and after a method sends
// the configured replies back as named messages to the scene objects, on the main thread in the
// next frame, as the real activity's messages arrive. It never writes what it is given or what
// it answers to the log: login and payment data pass through it.
using Client.Core.Configuration;
using Client.Core.Logging;
using System.Globalization;
using System.Text;
using Engine;

namespace Client.PlatformServices;

public sealed class StandInNativeHost : INativeHost
{
    /// <summary>The built-in resource that holds the settings.</summary>
    public const string SettingsResource = "txt/sdkStandIn";
    /// <summary>Deployment setting naming a settings file of the deployment's own.</summary>
    public const string SettingsFileKey = "SdkStandInFile";

    readonly StandInSdkSettings _settings;
    readonly List<(string Method, object? Argument)> _calls = [];

    public StandInNativeHost(StandInSdkSettings settings) => _settings = settings ?? throw new ArgumentNullException(nameof(settings));

    public StandInSdkSettings Settings => _settings;

    /// <summary>Every activity method called so far, with its argument, oldest first.</summary>
    public IReadOnlyList<(string Method, object? Argument)> Calls => _calls;

    /// <summary>Reads the settings named by the deployment, else the built-in resource. Without
    /// readable settings the stand-in answers nothing and sends nothing (the error is logged).</summary>
    public static StandInNativeHost FromSettings()
    {
        string? text = null, source = SettingsResource;
        try
        {
            var file = DeploymentSettings.Get(SettingsFileKey);
            if (!string.IsNullOrEmpty(file)) { source = file; text = File.ReadAllText(file); }
            else text = Resources.LoadText(SettingsResource);
            if (text != null) return new StandInNativeHost(StandInSdkSettings.Parse(text));
            DB.LogWarning("StandInNativeHost: no settings at " + source + "; the stand-in SDK answers nothing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            DB.LogError("StandInNativeHost: the settings " + source + " cannot be read (" + e.GetType().Name + "); the stand-in SDK answers nothing");
        }
        return new StandInNativeHost(new StandInSdkSettings());
    }

    public bool HasActivity => true;

    public void Call(string method, object? argument) => Invoke(method, argument);

    public string? CallString(string method, object? argument) => Invoke(method, argument);

    string? Invoke(string method, object? argument)
    {
        if (Array.IndexOf(StandInSdkSettings.KnownMethods, method) < 0)
            throw new InvalidOperationException("the host activity has no method " + method);
        _calls.Add((method, argument));
        if (_settings.Replies.TryGetValue(method, out var replies))
        {
            string whole = ArgumentText(argument);
            foreach (var reply in replies)
            {
                var r = reply;
                string text = Fill(r.Text, whole);
                MainThreadQueue.Post(() => Deliver(r, text));
            }
        }
        return _settings.Answers.TryGetValue(method, out var answer) ? answer : null;
    }

    static string ArgumentText(object? argument) => argument switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => argument.ToString() ?? "",
    };

    /// <summary>The reply text with "$0".."$9" replaced by the argument's fields and "$*" by the
    /// whole argument; inserted values have their double quotes and backslashes escaped.</summary>
    public static string Fill(string template, string argument)
    {
        if (template.IndexOf('$') < 0) return template;
        var fields = SdkArgs.Split(argument, ' ');
        var sb = new StringBuilder(template.Length + argument.Length);
        for (int i = 0; i < template.Length; i++)
        {
            char c = template[i];
            if (c == '$' && i + 1 < template.Length)
            {
                char n = template[i + 1];
                if (n == '*') { AppendQuoted(sb, argument); i++; continue; }
                if (n is >= '0' and <= '9')
                {
                    int k = n - '0';
                    AppendQuoted(sb, k < fields.Length ? fields[k] : "");
                    i++;
                    continue;
                }
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    static void AppendQuoted(StringBuilder sb, string value)
    {
        foreach (char c in value)
        {
            if (c is '"' or '\\') sb.Append('\\');
            sb.Append(c);
        }
    }

    static void Deliver(StandInReply reply, string text)
    {
        switch (reply.To)
        {
            case "message":
            case "shop":
                var target = GameObject.Find(SDKInterface.ObjectName);
                if (target == null) { DB.LogWarning("StandInNativeHost: no object " + SDKInterface.ObjectName + " to answer"); return; }
                target.SendMessage(reply.To == "shop" ? "OnMessageShop" : "OnMessage", text);
                break;
            default:
                var callback = Q4SDKCallback.getInstance();
                object? value = text;
                if (reply.Method is "OnBatteryChanged" or "OnMobileSignalChanged" or "OnWifiSignalChanged")
                    value = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) ? level : 0;
                else if (reply.Method is "OnLogout" or "OnBackPressed" or "OnInitSuc") value = null;
                callback.GameObject.SendMessage(reply.Method, value);
                break;
        }
    }

    public (int Level, int Scale)? BatteryIntent() =>
        _settings.BatteryLevel is { } l && _settings.BatteryScale is { } s ? (l, s) : null;

    public bool? HasLightSensor() => _settings.LightSensor;

    public int? WifiRssi() => _settings.WifiRssi;

    public long? AvailableMemory() => _settings.AvailableMemory;

    public string PackageName => _settings.PackageName;

    public IReadOnlyList<RunningProcess>? RunningProcesses() =>
        _settings.ProcessPssKb is { } pss
            ? [new RunningProcess(1, PackageName + ":remote", pss / 2), new RunningProcess(Environment.ProcessId, PackageName, pss)]
            : [];

    public int VersionCode => _settings.VersionCode;

    public string MemInfoPath => _settings.MemInfoPath;

    /// <summary>The last brightness the activity window was given (-1: never set).</summary>
    public float Brightness { get; private set; } = -1f;

    /// <summary>The toasts shown so far.</summary>
    public List<string> Toasts { get; } = [];

    // The interface thread of the stand-in is the main thread's next frame.
    public void SetBrightness(float value) => MainThreadQueue.Post(() => Brightness = value);

    public void ShowToast(string text) => MainThreadQueue.Post(() => Toasts.Add(text));
}
