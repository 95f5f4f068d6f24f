// Values that differ between deployments: the web-service hosts and schemes, the built-in
// passwords and keys, and the developer's local-test values. Each has a default that the
// client was built with; a deployment overrides it through an optional JSON file (one object of
// key -> text) and then through environment variables, the environment winning.
//
//   file:         "deployment.json" in the program folder, or the file named by GAMECLIENT_SETTINGS
//   environment:  "GAMECLIENT_" + the key in upper case (GAMECLIENT_TESTHOST=127.0.0.1:9000)
//
// Secret values are never written to the log; a failure to read the file names the file only.
using System.Text.Json;
using Client.Core.Services;

namespace Client.Core.Configuration;

public static class DeploymentSettings
{
    public const string FileName = "deployment.json";
    public const string FileVariable = "GAMECLIENT_SETTINGS";
    public const string EnvironmentPrefix = "GAMECLIENT_";

    // Keys. Their defaults follow in s_defaults.
    public const string KeyTestHost = "TestHost";
    public const string KeyServiceHost = "ServiceHost";
    public const string KeyCdnHost = "CdnHost";
    public const string KeyScheme = "Scheme";
    public const string KeySecureScheme = "SecureScheme";
    public const string KeyLuaZipPassword = "LuaZipPassword";
    public const string KeyServerKey = "ServerKey";
    public const string KeyLocalTestUserName = "LocalTestUserName";
    public const string KeyLocalTestCenterServer = "LocalTestCenterServer";
    public const string KeyLocalTestCdnServer = "LocalTestCdnServer";
    public const string KeyLocalTestIp = "LocalTestIp";
    public const string KeyLocalTestClientPath = "LocalTestClientPath";
    public const string KeyStringBlurKey = "StringBlurKey";
    public const string KeyHallPipeKey = "HallPipeKey";
    public const string KeyHallAppId = "HallAppId";
    public const string KeyGameServer = "GameServer";
    public const string KeyProfilerOverlay = "ProfilerOverlay";
    public const string KeyVoiceService = "VoiceService";
    public const string KeyVoiceAppId = "VoiceAppId";
    public const string KeyIntroMovie = "IntroMovie";
    // Bounds against hostile archives and peers (byte counts and ratios; see the properties).
    public const string KeyUnpackMaxBytes = "UnpackMaxBytes";
    public const string KeyUnpackMaxMemoryBytes = "UnpackMaxMemoryBytes";
    public const string KeyUnpackMaxRatio = "UnpackMaxRatio";
    public const string KeyUnpackRatioFloorBytes = "UnpackRatioFloorBytes";
    public const string KeyHttpMaxBodyBytes = "HttpMaxBodyBytes";
    public const string KeyReceiveQueueMaxBytes = "ReceiveQueueMaxBytes";
    public const string KeySendQueueMaxMessages = "SendQueueMaxMessages";
    public const string KeyPoolBufferKeepBytes = "PoolBufferKeepBytes";
    public const string KeyPoolRetainMaxBytes = "PoolRetainMaxBytes";
    public const string KeyBundleMaxEntries = "BundleMaxEntries";
    public const string KeyBundleMaxEntryBytes = "BundleMaxEntryBytes";
    public const string KeyImageMaxPixels = "ImageMaxPixels";
    public const string KeyTemplateMaxBytes = "TemplateMaxBytes";
    public const string KeyLogKeepRotated = "LogKeepRotated";
    public const string KeyScriptCallBudget = "ScriptCallBudget";

    static readonly Dictionary<string, string> s_defaults = new(StringComparer.OrdinalIgnoreCase)
    {
        [KeyTestHost] = "127.0.0.1:8080",
        [KeyServiceHost] = "api.game.example",
        [KeyCdnHost] = "cdn.game.example",
        [KeyScheme] = "http://",
        [KeySecureScheme] = "https://",
        [KeyLuaZipPassword] = "q4lua7zk2m9x3c8v5b1n",
        [KeyServerKey] = "6f1c9a2e4b7d8053c1a6e9f24b8d7c30",
        [KeyLocalTestUserName] = "tester01",
        [KeyLocalTestCenterServer] = "127.0.0.1:8080",
        [KeyLocalTestCdnServer] = "127.0.0.1:8080",
        [KeyLocalTestIp] = "192.168.1.100",
        [KeyLocalTestClientPath] = "",
        [KeyStringBlurKey] = "q4Blur7k9",
        [KeyHallPipeKey] = "QWHVKZMRTPLXNBDGSJCF",
        [KeyHallAppId] = "1100000001",
        [KeyGameServer] = "127.0.0.1:9100",
        [KeyProfilerOverlay] = "false",
        [KeyVoiceService] = "127.0.0.1:8080",
        [KeyVoiceAppId] = "1400123",
        [KeyIntroMovie] = "intro",
        [KeyUnpackMaxBytes] = "2147483648",
        [KeyUnpackMaxMemoryBytes] = "67108864",
        [KeyUnpackMaxRatio] = "200",
        [KeyUnpackRatioFloorBytes] = "4194304",
        [KeyHttpMaxBodyBytes] = "67108864",
        [KeyReceiveQueueMaxBytes] = "8388608",
        [KeySendQueueMaxMessages] = "4096",
        [KeyPoolBufferKeepBytes] = "65536",
        [KeyPoolRetainMaxBytes] = "16777216",
        [KeyBundleMaxEntries] = "65536",
        [KeyBundleMaxEntryBytes] = "268435456",
        [KeyImageMaxPixels] = "16777216",
        [KeyTemplateMaxBytes] = "16777216",
        [KeyLogKeepRotated] = "5",
        [KeyScriptCallBudget] = "5",
    };

    // Keys whose values must never reach the log or the screen.
    static readonly HashSet<string> s_secrets = new(StringComparer.OrdinalIgnoreCase) { KeyLuaZipPassword, KeyServerKey, KeyStringBlurKey, KeyHallPipeKey };

    static readonly object s_gate = new();
    static Dictionary<string, string>? s_values { get => States.s_values; set => States.s_values = value; }

    public static string TestHost => Get(KeyTestHost);
    public static string ServiceHost => Get(KeyServiceHost);
    public static string CdnHost => Get(KeyCdnHost);
    /// <summary>Scheme of the web-service addresses ("http://").</summary>
    public static string Scheme => Get(KeyScheme);
    /// <summary>Scheme used where the platform asks for a secure link ("https://").</summary>
    public static string SecureScheme => Get(KeySecureScheme);
    /// <summary>Password of the protected script archives. Secret.</summary>
    public static string LuaZipPassword => Get(KeyLuaZipPassword);
    /// <summary>The key of the local-test server parameters. Secret.</summary>
    public static string ServerKey => Get(KeyServerKey);
    public static string LocalTestUserName => Get(KeyLocalTestUserName);
    public static string LocalTestCenterServer => Get(KeyLocalTestCenterServer);
    public static string LocalTestCdnServer => Get(KeyLocalTestCdnServer);
    public static string LocalTestIp => Get(KeyLocalTestIp);
    public static string LocalTestClientPath => Get(KeyLocalTestClientPath);
    /// <summary>Key of the name cipher's key-less calls (9 ASCII characters). Secret.</summary>
    public static string StringBlurKey => Get(KeyStringBlurKey);
    /// <summary>The game server the demo scripts connect to at start, as host:port; "" for none.</summary>
    public static string GameServer => Get(KeyGameServer);
    /// <summary>Whether the profiler's statistics overlay is on from the start ("true" or "1").</summary>
    public static bool ProfilerOverlay => Get(KeyProfilerOverlay).Trim() is var v
        && (v == "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase));

    /// <summary>The voice service (recording upload, speech recognition, playback) as host:port.</summary>
    public static string VoiceService => Get(KeyVoiceService);
    /// <summary>The voice service's application id, a 7-digit number.</summary>
    public static string VoiceAppId => Get(KeyVoiceAppId);
    /// <summary>Most bytes one unpacking (an archive to a folder, an LZMA file) may write in all.</summary>
    public static long UnpackMaxBytes => GetPositive(KeyUnpackMaxBytes);
    /// <summary>Most bytes one unpacking into memory (a script from its archive) may produce.</summary>
    public static long UnpackMaxMemoryBytes => GetPositive(KeyUnpackMaxMemoryBytes);
    /// <summary>Most bytes written per byte of archive read, once past <see cref="UnpackRatioFloorBytes"/>.</summary>
    public static long UnpackMaxRatio => GetPositive(KeyUnpackMaxRatio);
    /// <summary>Output below this size is never refused for its expansion ratio.</summary>
    public static long UnpackRatioFloorBytes => GetPositive(KeyUnpackRatioFloorBytes);

    /// <summary>Most bytes of one HTTP answer's body that the web helpers keep in memory.</summary>
    public static long HttpMaxBodyBytes => GetPositive(KeyHttpMaxBodyBytes);
    /// <summary>Most bytes of received messages a game connection holds before it stops reading its socket.</summary>
    public static long ReceiveQueueMaxBytes => GetPositive(KeyReceiveQueueMaxBytes);
    /// <summary>Most messages waiting to be sent on a game connection; more are refused and logged.</summary>
    public static long SendQueueMaxMessages => GetPositive(KeySendQueueMaxMessages);

    /// <summary>Storage a pooled message buffer keeps when it comes back; larger storage is dropped.</summary>
    public static long PoolBufferKeepBytes => GetPositive(KeyPoolBufferKeepBytes);
    /// <summary>Most storage the message pool keeps in its pooled objects beyond their working size.</summary>
    public static long PoolRetainMaxBytes => GetPositive(KeyPoolRetainMaxBytes);

    /// <summary>How many moved-aside log files are kept beside the log file.</summary>
    public static long LogKeepRotated => GetPositive(KeyLogKeepRotated);

    /// <summary>A positive whole-number setting; a value that is not one is logged and the
    /// built-in default is used.</summary>
    public static long GetPositive(string key)
    {
        string text = Get(key).Trim();
        if (long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long v) && v > 0)
            return v;
        string fallback = s_defaults.TryGetValue(key, out var d) ? d : "0";
        Engine.Debug.LogError($"Deployment setting {key} is not a positive whole number; {fallback} is used.");
        return long.Parse(fallback, System.Globalization.CultureInfo.InvariantCulture);
    }
    /// <summary>Seconds that one call from the client into the scripts may run before it is
    /// stopped with a script error (5 by default; 0 or less turns the limit off).</summary>
    public static TimeSpan ScriptCallBudget =>
        double.TryParse(Get(KeyScriptCallBudget), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s)
            ? TimeSpan.FromSeconds(s) : TimeSpan.FromSeconds(5);

    /// <summary>The built-in movie the demo plays before its login view; "" or "none" for none.</summary>
    public static string IntroMovie => Get(KeyIntroMovie).Trim() is var v && v != "none" ? v : "";

    public static bool IsSecret(string key) => s_secrets.Contains(key);

    /// <summary>The value of <paramref name="key"/>: set in code, else from the environment, else
    /// from the file, else the built-in default; "" for an unknown key.</summary>
    public static string Get(string key)
    {
        lock (s_gate)
        {
            s_values ??= Load();
            if (s_values.TryGetValue(key, out var v)) return v;
        }
        return s_defaults.TryGetValue(key, out var d) ? d : "";
    }

    /// <summary>Overrides one value for the rest of the run (tests, the command line).</summary>
    public static void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_gate)
        {
            s_values ??= Load();
            s_values[key] = value ?? "";
        }
    }

    /// <summary>Forgets every override; the next read loads the file and the environment again.</summary>
    public static void Reload()
    {
        lock (s_gate) s_values = null;
    }

    static Dictionary<string, string> Load()
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var file = Environment.GetEnvironmentVariable(FileVariable);
        if (string.IsNullOrEmpty(file)) file = Path.Combine(AppContext.BaseDirectory, FileName);
        if (File.Exists(file)) ReadFile(file, values);
        foreach (var key in s_defaults.Keys)
        {
            var env = Environment.GetEnvironmentVariable(EnvironmentPrefix + key.ToUpperInvariant());
            if (env != null) values[key] = env;
        }
        return values;
    }

    static void ReadFile(string file, Dictionary<string, string> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Engine.Debug.LogError($"Deployment settings \"{file}\" do not hold a JSON object; the built-in values are used.");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
                into[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // The message of a parse error may quote the file; name the file and the kind of failure only.
            Engine.Debug.LogError($"Deployment settings \"{file}\" cannot be read ({e.GetType().Name}); the built-in values are used.");
        }
    }

    static State States => ClientState.Current.Of<State>();

    /// <summary>The start values of the settings above, one set per client state.</summary>
    sealed class State
    {
        public Dictionary<string, string>? s_values;
    }
}
