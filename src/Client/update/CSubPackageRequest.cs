// The socket download client: a small HTTP/1.1 GET client on a plain TCP socket. One worker
// thread per client object fetches one file at a time into a fixed buffer; the main thread
// follows the request from a per-frame routine and reads the finished bytes by reference.
// Locks: the record's lock first, then the socket object's lock, never the reverse.
using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Client.Core.Logging;
using Client.Core.Utilities;

namespace CSubpackageRequest;

public static class CSubPackageUtil
{
    public static readonly DateTime baseTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Whole milliseconds from 1970-01-01 to the current UTC time, rounded.</summary>
    public static long getMs() => Util.getMs();
}

/// <summary>The request and response record shared by the main thread and the worker.</summary>
public sealed class CSubPackagePackage
{
    public const int RECV_BUFF_SIZE = 51200;
    public const int RECV_FILE_SIZE = 20971520;
    /// <summary>A response header longer than this is refused rather than scanned without end.</summary>
    public const int MAX_HEADER_SIZE = 65536;

    public byte[]? recvBuffer = new byte[RECV_BUFF_SIZE];
    public byte[]? fileBuffer = new byte[RECV_FILE_SIZE];

    volatile int m_recvFileLength;
    volatile bool m_requestIsSend;
    volatile string m_responseError = "";
    volatile bool m_responseIsDone;

    public int recvFileLength { get => m_recvFileLength; set => m_recvFileLength = value; }
    public int recvFileOffset;
    public string requestHeader = "";
    public bool requestIsSend { get => m_requestIsSend; set => m_requestIsSend = value; }
    public string responseHeader = "";
    public string responseError { get => m_responseError; set => m_responseError = value; }
    public bool responseIsDone { get => m_responseIsDone; set => m_responseIsDone = value; }

    public CSubPackagePackage(string header) => SetHeader(header);

    public bool isLoading => !responseIsDone && responseError.Length == 0;

    public void SetHeader(string header)
    {
        recvFileLength = 0;
        recvFileOffset = 0;
        requestHeader = header ?? "";
        requestIsSend = false;
        responseIsDone = false;
        responseHeader = "";
        responseError = "";
    }

    public void Dispose()
    {
        recvBuffer = null;
        fileBuffer = null;
    }
}

/// <summary>The socket and the worker thread of one client object.</summary>
public sealed class CSubPackageSocket
{
    const string ErrorPrefix = "CSubPackageSocket Error : ";

    public string mServer;
    public int mPort;
    public Thread? mThread;
    public Socket? mSocket;
    public CSubPackagePackage? mPackage;
    volatile bool m_threadFlag;
    public long mLastTimeRecv;
    readonly object m_socketLock = new();

    public bool mThreadFlag => m_threadFlag;

    public CSubPackageSocket(string server, int port)
    {
        mServer = server;
        mPort = port;
        mPackage = new CSubPackagePackage("");
    }

    public byte[]? bytes => mPackage?.fileBuffer;
    public int fileLength => mPackage?.recvFileLength ?? 0;
    public bool isDone => mPackage?.responseIsDone ?? false;
    public string error => mPackage?.responseError ?? "";
    public bool isLoading => mPackage?.isLoading ?? false;

    public void StartRecvThread()
    {
        m_threadFlag = true;
        mThread = new Thread(ThreadRunner) { IsBackground = true, Name = "CSubPackageSocket" };
        mThread.Start();
    }

    public bool RequestDownload(string request)
    {
        var package = mPackage;
        if (package is null) return false;
        lock (package)
        {
            if (!package.requestIsSend || package.responseIsDone)
            {
                package.SetHeader(request);
                return true;
            }
            OnError("CSubPackageSocket Error Duplicate RequestDownload !");
            return false;
        }
    }

    public void CancelDownload()
    {
        var package = mPackage;
        if (package is not null)
            lock (package) package.SetHeader("");
        if (mSocket is not null)
            lock (m_socketLock) DisconnectSocket();
    }

    public void Release()
    {
        m_threadFlag = false;
        var thread = mThread;
        if (thread is not null && thread != Thread.CurrentThread) thread.Join();
        mThread = null;
        lock (m_socketLock) DisconnectSocket();
        mPackage?.Dispose();
        mPackage = null;
    }

    void OnError(string text)
    {
        DB.LogError(text);
        var package = mPackage;
        if (package is not null)
        {
            package.SetHeader("");
            package.responseError = text;
        }
        DisconnectSocket();
    }

    void DisconnectSocket()
    {
        var socket = mSocket;
        mSocket = null;
        if (socket is null) return;
        if (socket.Connected)
        {
            try { socket.Shutdown(SocketShutdown.Both); } catch { /* closing anyway */ }
            try { socket.Disconnect(true); } catch { /* closing anyway */ }
        }
        socket.Close();
    }

    static Socket? ConnectSocket(string server, int port)
    {
        foreach (var address in Dns.GetHostAddresses(server))
        {
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            try { socket.Connect(new IPEndPoint(address, port)); }
            catch { socket.Close(); throw; }
            if (socket.Connected) return socket;
            socket.Close();
        }
        return null;
    }

    void ThreadRunner()
    {
        while (m_threadFlag)
        {
            Thread.Sleep(20);
            if (!m_threadFlag) break;
            var package = mPackage;
            if (package is null) break;
            lock (package)
            {
                try { RunCycle(package); }
                catch (SocketException e)
                {
                    lock (m_socketLock) OnError(ErrorPrefix + e.ErrorCode + " : " + e.Message);
                }
                catch (Exception e)
                {
                    lock (m_socketLock) OnError(ErrorPrefix + e.Message);
                }
            }
        }
    }

    void RunCycle(CSubPackagePackage package)
    {
        if (package.requestHeader.Length == 0 || package.responseIsDone) return;
        if (mSocket is null)
        {
            mSocket = ConnectSocket(mServer, mPort);
            if (mSocket is null) return;
        }
        lock (m_socketLock)
        {
            if (mSocket is null) return;
            if (!package.requestIsSend && SocketSend(package.requestHeader))
            {
                package.requestIsSend = true;
                mLastTimeRecv = CSubPackageUtil.getMs();
            }
        }
        lock (m_socketLock)
        {
            var socket = mSocket;
            if (socket is null) return;
            if (socket.Poll(1, SelectMode.SelectRead))
            {
                if (socket.Available >= 1)
                {
                    mLastTimeRecv = CSubPackageUtil.getMs();
                    SocketReceive(package);
                }
                else if (CSubPackageUtil.getMs() - mLastTimeRecv >= 5001)
                    OnError("CSubPackageSocket Error TimeOut by can read!");
            }
            else if (CSubPackageUtil.getMs() - mLastTimeRecv >= 5001)
                OnError("CSubPackageSocket Error TimeOut by can not read!");
        }
    }

    bool SocketSend(string request)
    {
        var data = Encoding.ASCII.GetBytes(request);
        int sent;
        try { sent = mSocket!.Send(data, 0, data.Length, SocketFlags.None); }
        catch (Exception e)
        {
            OnError("CSubPackageSocket Error Send Request : " + e.Message);
            return false;
        }
        if (sent == data.Length) return true;
        OnError("CSubPackageSocket Error Send Request : " + sent + "/" + data.Length);
        return false;
    }

    int SocketReceive(CSubPackagePackage package)
    {
        var recv = package.recvBuffer!;
        var file = package.fileBuffer!;
        int read = mSocket!.Receive(recv, 0, CSubPackagePackage.RECV_BUFF_SIZE, SocketFlags.None);
        if (read > CSubPackagePackage.RECV_FILE_SIZE - package.recvFileOffset)
            throw new InvalidOperationException("the response is larger than the file buffer of "
                + CSubPackagePackage.RECV_FILE_SIZE + " bytes");
        Buffer.BlockCopy(recv, 0, file, package.recvFileOffset, read);
        package.recvFileOffset += read;

        if (package.recvFileLength == 0)
        {
            string header = ParseHeader(file, package.recvFileOffset);
            if (header.Length > 0)
            {
                package.responseHeader = header;
                foreach (var line in header.Split('\n'))
                {
                    if (!line.Contains("Content-Length: ", StringComparison.Ordinal)) continue;
                    var value = line.Replace("Content-Length: ", "").Trim();
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int length) || length < 0)
                        throw new FormatException("the length value '" + value + "' is not a valid length");
                    if (length > CSubPackagePackage.RECV_FILE_SIZE)
                        throw new InvalidOperationException("the announced length " + length
                            + " is larger than the file buffer of " + CSubPackagePackage.RECV_FILE_SIZE + " bytes");
                    package.recvFileLength = length;
                    break;
                }
                int rest = package.recvFileOffset - header.Length;
                Buffer.BlockCopy(file, header.Length, file, 0, rest);
                package.recvFileOffset = rest;
            }
            else if (package.recvFileOffset > CSubPackagePackage.MAX_HEADER_SIZE)
                throw new InvalidOperationException("the response header has no end within "
                    + CSubPackagePackage.MAX_HEADER_SIZE + " bytes");
        }
        if (package.recvFileLength > 0 && package.recvFileOffset == package.recvFileLength)
            package.responseIsDone = true;
        return read;
    }

    /// <summary>The header text through its blank line, each byte one character; empty while the
    /// blank line has not arrived.</summary>
    public static string ParseHeader(byte[] bytes, int count)
    {
        int feeds = 0;
        for (int i = 0; i < count; i++)
        {
            byte b = bytes[i];
            if (b == (byte)'\n')
            {
                if (feeds == 1) return Encoding.Latin1.GetString(bytes, 0, i + 1);
                feeds++;
            }
            else if (b != (byte)'\r') feeds = 0;
        }
        return "";
    }
}

/// <summary>The front of the socket download client on the main thread.</summary>
public sealed class CSubPackageRequest
{
    /// <summary>Port of the download connections.</summary>
    public static int DefaultPort = 80;

    CSubPackageSocket? mSocket;
    bool mIsLoading;
    string mUrl = "";

    public CSubPackageRequest(string server) : this(server, DefaultPort) { }

    public CSubPackageRequest(string server, int port)
    {
        mSocket = new CSubPackageSocket(server, port);
        mSocket.StartRecvThread();
    }

    public byte[]? bytes => mSocket?.bytes;
    public int fileLength => mSocket?.fileLength ?? 0;
    public bool isDone => mSocket?.isDone ?? false;
    public bool isLoading => mIsLoading;
    public string error => mRefused ?? mSocket?.error ?? "";
    string? mRefused;
    public string url => mUrl;

    /// <summary>The host part of an address: its third field split at "/"; empty when it has none.</summary>
    public static string HostOf(string url)
    {
        var fields = url.Split('/');
        return fields.Length > 2 ? fields[2] : "";
    }

    public static string GetRequest(string url, string host) =>
        "GET " + url + " HTTP/1.1" + "\r\n" + "Host: " + host + "\r\n" + "\r\n";

    /// <summary>The per-frame routine of one download; the owner runs it on its component and reads
    /// the result in the callback.</summary>
    public IEnumerator RequestDownload(string url, Action<object?>? callback, object? param)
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
            socket = null;
        }
        if (socket is not null && socket.RequestDownload(GetRequest(mUrl, HostOf(mUrl))))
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
