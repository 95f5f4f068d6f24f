// Error upload: each distinct error or exception is sent once, as a GET to the log service,
// while the upload switch stays on; at most one attempt per HTTP_INTERVAL seconds, never a
// line of LogError itself, never a text that contains an entry of the ignore list.
using System.Security.Cryptography;
using System.Text;
using Engine;
using Client.Core.Configuration;
using Client.Core.Scheduling;
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.Core.Logging;

public partial class DB
{
    public long mLastSendTimeHttp = 1;
    /// <summary>One marker per LogError line not yet seen by the handler; the marker holds the
    /// managed id of the logging thread, since the engine raises the event on that thread.</summary>
    public List<int> mLocalLogError = [];
    public bool mLastActiveHttp;
    /// <summary>MD5 texts of the errors already uploaded (values are empty).</summary>
    public Dictionary<string, string> mHttpLogCache = [];

    /// <summary>Whole seconds since 1970-01-01 UTC, rounded to the nearest.</summary>
    static long SecondsNow() => Util.getS();

    static readonly TimeSpan UploadTimeout = TimeSpan.FromSeconds(30);
    static int s_pendingUploads;

    /// <summary>Uploads started and not yet completed on the main thread.</summary>
    public static int PendingUploads => Volatile.Read(ref s_pendingUploads);

    /// <summary>Raised on the main thread when an upload's request has finished (either way).</summary>
    public static event Action<string>? UploadCompleted;

    readonly object m_gate = new();
    internal bool m_listening;

    void MarkOwnError()
    {
        if (!IsActiveHttp) return;
        lock (m_gate)
        {
            if (m_listening) mLocalLogError.Add(Environment.CurrentManagedThreadId);
        }
    }

    /// <summary>Sends an error that did not come through the engine's log (a script error);
    /// nothing unless the upload switch is on.</summary>
    public void SendLogByHttp(string condition, string stackTrace)
    {
        if (IsActiveHttp) LogCallbackHandlerHttp(condition, stackTrace, LogType.Error);
    }

    /// <summary>Uploads the message when every test passes, in order; the first failing test ends it.</summary>
    public void LogCallbackHandlerHttp(string condition, string stackTrace, LogType type)
    {
        try
        {
            HandleHttp(condition ?? "", stackTrace ?? "", type);
        }
        catch (Exception e)
        {
            Debug.LogWarning("DB: error upload skipped: " + e.Message);
        }
    }

    void HandleHttp(string condition, string stackTrace, LogType type)
    {
        if (type is not (LogType.Error or LogType.Exception)) return;

        lock (m_gate)
        {
            int thread = Environment.CurrentManagedThreadId;
            int marker = mLocalLogError.IndexOf(thread);
            if (marker >= 0) { mLocalLogError.RemoveAt(marker); return; }
        }

        // The query asks the scripts and the device, which live on the main thread.
        if (!MainThreadQueue.IsMainThread)
        {
            MainThreadQueue.Post(() => LogCallbackHandlerHttpChecked(condition, stackTrace));
            return;
        }
        UploadChecks(condition, stackTrace);
    }

    void LogCallbackHandlerHttpChecked(string condition, string stackTrace)
    {
        if (!m_listening) return; // the component went away meanwhile
        try { UploadChecks(condition, stackTrace); }
        catch (Exception e) { Debug.LogWarning("DB: error upload skipped: " + e.Message); }
    }

    void UploadChecks(string condition, string stackTrace)
    {
        var logUrl = GlobalPath.LogUrl;
        if (string.IsNullOrEmpty(logUrl)) return;
        if (!IsActiveHttp) return;

        string text = condition + ":" + stackTrace;
        string hash;
        lock (m_gate)
        {
            if (mHttpLogCache.Count > HTTP_COUNT_MAX) return;
            if (mLastSendTimeHttp > 0 && SecondsNow() - mLastSendTimeHttp < HTTP_INTERVAL) return;
            if (IsIgnored(condition) || IsIgnored(stackTrace)) return;
            hash = Md5Hex(text);
            if (!mHttpLogCache.TryAdd(hash, "")) return;
            // Set now as well as after the attempt, so errors logged while the query is built
            // wait for the interval like any other.
            mLastSendTimeHttp = SecondsNow();
        }

        try
        {
            var url = logUrl + "?" + BuildQuery(text);
            _ = LogCoroutine(url);
        }
        catch (Exception)
        {
            // A value that cannot be obtained (the scripts are not up) abandons this upload; the
            // same error may go out when it recurs.
            lock (m_gate) mHttpLogCache.Remove(hash);
        }
        finally
        {
            lock (m_gate) mLastSendTimeHttp = SecondsNow();
        }
    }

    static bool IsIgnored(string text)
    {
        lock (s_gate)
        {
            foreach (var item in ignoreList)
                if (!string.IsNullOrEmpty(item) && text.Contains(item, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    internal static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>The sixteen query values in order, each URL-encoded. Throws when one cannot be obtained.</summary>
    internal static string BuildQuery(string errorInfo)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        int kind = GlobalPath.package_type;
        var device = ClientServices.Current.Device;
        var sb = new StringBuilder(256);
        void Add(string key, string? value) => sb.Append(key).Append(Uri.EscapeDataString(value ?? ""));
        Add("error_info=", errorInfo);
        Add("&platform=", GlobalPath.platform_macro.ToString(inv));
        Add("&package_type=", kind.ToString(inv));
        Add("&channel=", ClientServices.Current.ChannelSdk.ChannelId);
        Add("&phone_model=", device.Model);
        Add("&avail_memory=", device.AvailMemory);
        Add("&system_version=", device.SystemVersion);
        Add("&server_id=", ServerConfig.serverId.ToString(inv));
        Add("&server_name=", ServerConfig.serverName);
        Add("&server_time=", TimeManager.GetServerTime().ToString(inv));
        Add("&role_id=", RoleFacts.RoleId());
        Add("&role_name=", RoleFacts.RoleName());
        Add("&role_level=", RoleFacts.RoleLevel().ToString(inv));
        var data = GameData.getInstance();
        Add("&big_ver=", data.GetLocalValue(GameData.key_bigVersion));
        Add("&mini_ver=", data.GetLocalValue(GameData.key_miniVersion));
        Add("&plat=", kind switch { 4 => "a", 5 => "i", 6 => "y", _ => "" });
        return sb.ToString();
    }

    /// <summary>Issues one GET for <paramref name="url"/>; the answer and any failure are ignored.
    /// The completion arrives on the main thread. Throws only when the address is not absolute.</summary>
    public Task LogCoroutine(string url)
    {
        _ = new Uri(url, UriKind.Absolute);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Interlocked.Increment(ref s_pendingUploads);
        ClientServices.Current.Web.Send(url, UploadTimeout, () =>
        {
            Interlocked.Decrement(ref s_pendingUploads);
            try { UploadCompleted?.Invoke(url); }
            finally { done.TrySetResult(); }
        });
        return done.Task;
    }
}
