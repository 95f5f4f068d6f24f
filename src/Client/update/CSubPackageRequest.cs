// The front of the socket download client on the main thread: one object per download manager,
// reused for all its files. RequestDownload is a per-frame routine that the owner runs on its
// component; when it ends, the owner reads error, isDone, fileLength and either bytes (the
// client's own buffer, valid until the next request) or the file it named, with its MD5.
// Addresses "http://host[:port]/..." only: the port written in the host is the one used (80
// otherwise); a secure address is refused with an error rather than sent in the clear.
using System.Collections;
using System.Globalization;
using Client.Core.Logging;
using Client.Core.Utilities;

namespace CSubpackageRequest;

public sealed class CSubPackageRequest
{
    /// <summary>Port of the download connections when the address names none.</summary>
    public const int DefaultPort = 80;

    CSubPackageSocket? mSocket;
    bool mIsLoading;
    string mUrl = "";
    readonly string m_server;
    readonly int m_port;

    public CSubPackageRequest(string server) : this(server, DefaultPort) { }

    public CSubPackageRequest(string server, int port, CSubPackageUtil? clock = null)
    {
        m_server = server;
        m_port = port;
        mSocket = new CSubPackageSocket(server, port, clock);
        mSocket.StartRecvThread();
    }

    /// <summary>A client for the host and port of <paramref name="url"/>.</summary>
    public static CSubPackageRequest ForAddress(string url, CSubPackageUtil? clock = null)
    {
        var (server, port) = ServerOf(url);
        return new CSubPackageRequest(server, port, clock);
    }

    /// <summary>Whether this client connects where <paramref name="url"/> points.</summary>
    public bool Serves(string url)
    {
        var (server, port) = ServerOf(url);
        return mSocket != null && string.Equals(server, m_server, StringComparison.OrdinalIgnoreCase) && port == m_port;
    }

    public byte[]? bytes => mSocket?.bytes;
    public int fileLength => mSocket?.fileLength ?? 0;
    public bool isDone => mSocket?.isDone ?? false;
    public bool isLoading => mIsLoading;
    public string error => mRefused ?? mSocket?.error ?? "";
    string? mRefused;
    public string url => mUrl;
    /// <summary>The status of the last answer; 0 when none arrived.</summary>
    public int statusCode => mSocket?.statusCode ?? 0;
    /// <summary>MD5 of the last body written to a file; empty otherwise.</summary>
    public string bodyMd5 => mSocket?.bodyMd5 ?? "";
    /// <summary>Body bytes of the current request received so far.</summary>
    public int received => mSocket?.received ?? 0;

    /// <summary>The host part of an address: its third field split at "/"; empty when it has none.</summary>
    public static string HostOf(string url)
    {
        var fields = url.Split('/');
        return fields.Length > 2 ? fields[2] : "";
    }

    /// <summary>Host name and port of an address; the port written after the host, or 80.</summary>
    public static (string Server, int Port) ServerOf(string url)
    {
        string host = HostOf(url);
        if (host.StartsWith('['))
        {
            int close = host.IndexOf(']');
            if (close > 0)
            {
                string name = host[1..close];
                return host.Length > close + 2 && host[close + 1] == ':' && TryPort(host[(close + 2)..], out int p6) ? (name, p6) : (name, DefaultPort);
            }
        }
        int colon = host.LastIndexOf(':');
        if (colon > 0 && host.IndexOf(':') == colon && TryPort(host[(colon + 1)..], out int port)) return (host[..colon], port);
        return (host, DefaultPort);
    }

    static bool TryPort(string text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535;

    public static string GetRequest(string url, string host) =>
        "GET " + url + " HTTP/1.1" + "\r\n" + "Host: " + host + "\r\n" + "\r\n";

    /// <summary>The per-frame routine of one download into the client's buffer.</summary>
    public IEnumerator RequestDownload(string url, Action<object?>? callback, object? param) =>
        RequestDownload(url, callback, param, null);

    /// <summary>The per-frame routine of one download; with <paramref name="filePath"/> the body is
    /// streamed into that file (removed again when the request fails).</summary>
    public IEnumerator RequestDownload(string url, Action<object?>? callback, object? param, string? filePath)
    {
        mIsLoading = true;
        mUrl = url ?? "";
        mRefused = null;
        var socket = mSocket;
        // A control character (a CR/LF above all) would end the request line and smuggle in a
        // header or a second request: such an address is refused, not sent.
        if (Engine.NameGuard.HasControlCharacters(mUrl))
        {
            mRefused = "refused address with a control character: " + Engine.NameGuard.Printable(mUrl);
            DB.LogError("CSubPackageRequest: " + mRefused);
            yield return null;
        }
        else if (socket is not null && mUrl.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            socket.Refuse("CSubPackageSocket Error : secure addresses are not fetched by the socket download client: " + mUrl);
            yield return null;
        }
        else if (socket is not null && !mUrl.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
        {
            socket.Refuse("CSubPackageSocket Error : not an http address: " + mUrl);
            yield return null;
        }
        else if (socket is not null && socket.RequestDownload(GetRequest(mUrl, HostOf(mUrl)), filePath))
        {
            while (socket.isLoading) yield return null;
            yield return null;
        }
        else yield return null;
        mIsLoading = false;
        callback?.Invoke(param);
    }

    public void Dispose()
    {
        mIsLoading = false;
        mUrl = "";
    }

    public void Pause() => mSocket?.CancelDownload();

    public void Release()
    {
        mSocket?.Release();
        mSocket = null;
    }
}
