// The socket and the worker thread of one socket download client. The worker wakes every 20 ms
// (at once when a request arrives), connects when a request waits, sends it, and reads what has
// arrived without blocking: the header up to its blank line (never past it, so bytes of a next
// response on the kept connection stay on the socket), then exactly the announced body. Only a
// 2xx answer with a length is content; every failure becomes the record's error text.
// Locks: the record's lock first, then this object's socket lock, never the reverse.
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Client.Assets;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Net;
using Client.Startup;

namespace CSubpackageRequest;

public sealed class CSubPackageSocket
{
    const string ErrorPrefix = "CSubPackageSocket Error : ";
    /// <summary>Milliseconds without a received byte after which a request fails.</summary>
    public const int IDLE_TIMEOUT_MS = 5001;
    /// <summary>Reads taken in one cycle at most, so that a cancel is seen soon on a fast link.</summary>
    const int MAX_READS_PER_CYCLE = 64;

    public string mServer;
    public int mPort;
    public Thread? mThread;
    public Socket? mSocket;
    public CSubPackagePackage? mPackage;
    volatile bool m_threadFlag;
    public long mLastTimeRecv;
    readonly object m_socketLock = new();
    readonly AutoResetEvent m_wake = new(false);
    readonly CSubPackageUtil m_clock;
    readonly byte[] m_header = new byte[CSubPackagePackage.MAX_HEADER_SIZE];

    public bool mThreadFlag => m_threadFlag;

    public CSubPackageSocket(string server, int port, CSubPackageUtil? clock = null)
    {
        mServer = server;
        mPort = port;
        m_clock = clock ?? CSubPackageUtil.System;
        mPackage = new CSubPackagePackage("");
    }

    /// <summary>The buffer of in-memory bodies (made on first use).</summary>
    public byte[]? bytes => mPackage?.fileBuffer;
    public int fileLength => mPackage?.recvFileLength ?? 0;
    public bool isDone => mPackage?.responseIsDone ?? false;
    public string error => mPackage?.responseError ?? "";
    public bool isLoading => mPackage?.isLoading ?? false;
    public int statusCode => mPackage?.statusCode ?? 0;
    public string bodyMd5 => mPackage?.bodyMd5 ?? "";
    /// <summary>Body bytes received for the current request (also while it is in flight).</summary>
    public int received { get { var p = mPackage; return p is { headerDone: true } ? p.recvFileOffset : 0; } }

    public void StartRecvThread()
    {
        m_threadFlag = true;
        mThread = new Thread(ThreadRunner) { IsBackground = true, Name = "CSubPackageSocket" };
        mThread.Start();
    }

    public bool RequestDownload(string request) => RequestDownload(request, null);

    /// <summary>Starts a request; with <paramref name="bodyPath"/> the body is written to that file.</summary>
    public bool RequestDownload(string request, string? bodyPath)
    {
        var package = mPackage;
        if (package is null) return false;
        lock (package)
        {
            if (!package.requestIsSend || package.responseIsDone)
            {
                package.SetHeader(request, bodyPath);
                m_wake.Set();
                return true;
            }
            OnError("CSubPackageSocket Error Duplicate RequestDownload !");
            return false;
        }
    }

    /// <summary>Ends the request at once with <paramref name="text"/> as its error, sending nothing.</summary>
    public void Refuse(string text)
    {
        var package = mPackage;
        if (package is null) return;
        DB.LogError(text);
        lock (package)
        {
            package.SetHeader("");
            package.responseError = text;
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
        m_wake.Set();
        var thread = mThread;
        if (thread is not null && thread != Thread.CurrentThread) thread.Join();
        mThread = null;
        lock (m_socketLock) DisconnectSocket();
        var package = mPackage;
        if (package is not null) lock (package) package.Dispose();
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
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                // A host that never answers must not hold the worker (and the record's lock) for minutes.
                if (!socket.ConnectAsync(new IPEndPoint(address, port)).Wait(IDLE_TIMEOUT_MS))
                    throw new TimeoutException("no connection to " + address + ":" + port + " within " + IDLE_TIMEOUT_MS + " ms");
            }
            catch (AggregateException e) when (e.InnerException is SocketException se) { socket.Close(); throw se; }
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
            var package = mPackage;
            if (package is null) break;
            // While an answer is awaited the worker waits on the socket itself (no lock held, so a
            // cancel that closes it ends the wait); otherwise on the next request.
            var waitOn = mSocket;
            if (waitOn is not null && package.requestIsSend && !package.responseIsDone)
            {
                try { waitOn.Poll(20_000, SelectMode.SelectRead); }
                catch (Exception e) when (e is ObjectDisposedException or SocketException) { /* the cycle sees it */ }
            }
            else m_wake.WaitOne(20);
            if (!m_threadFlag) break;
            lock (package)
            {
                if (!m_threadFlag || mPackage is null) break;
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
        // A kept connection that the server closed meanwhile is not used again.
        if (mSocket is not null && !package.requestIsSend)
            lock (m_socketLock)
                if (mSocket is { } kept && kept.Poll(0, SelectMode.SelectRead) && kept.Available == 0) DisconnectSocket();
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
                mLastTimeRecv = m_clock.NowMs;
            }
        }
        for (int reads = 0; reads < MAX_READS_PER_CYCLE; reads++)
        {
            lock (m_socketLock)
            {
                var socket = mSocket;
                if (socket is null || package.requestHeader.Length == 0 || package.responseIsDone) return;
                if (socket.Poll(1, SelectMode.SelectRead))
                {
                    if (socket.Available >= 1)
                    {
                        mLastTimeRecv = m_clock.NowMs;
                        SocketReceive(package);
                        continue;
                    }
                    // Readable without bytes: the peer closed the connection.
                    OnError(ErrorPrefix + "the server closed the connection "
                            + (package.headerDone ? "after " + package.recvFileOffset + " of " + package.recvFileLength + " bytes" : "before its answer"));
                }
                else if (m_clock.NowMs - mLastTimeRecv >= IDLE_TIMEOUT_MS)
                    OnError("CSubPackageSocket Error TimeOut by can not read!");
                return;
            }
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
        var socket = mSocket!;
        if (!package.headerDone)
        {
            // Look at what has arrived, and take off the socket only the header's bytes.
            int room = Math.Min(CSubPackagePackage.RECV_BUFF_SIZE, m_header.Length - package.recvFileOffset);
            if (room <= 0)
                throw new InvalidOperationException("the response header has no end within "
                    + CSubPackagePackage.MAX_HEADER_SIZE + " bytes");
            int peeked = socket.Receive(recv, 0, room, SocketFlags.Peek);
            Buffer.BlockCopy(recv, 0, m_header, package.recvFileOffset, peeked);
            int headerLength = HeaderLength(m_header, package.recvFileOffset + peeked);
            int take = headerLength > 0 ? headerLength - package.recvFileOffset : peeked;
            int read = ReceiveExactly(socket, recv, take);
            package.recvFileOffset += read;
            if (headerLength > 0) StartBody(package, Encoding.Latin1.GetString(m_header, 0, headerLength));
            else if (package.recvFileOffset >= CSubPackagePackage.MAX_HEADER_SIZE)
                throw new InvalidOperationException("the response header has no end within "
                    + CSubPackagePackage.MAX_HEADER_SIZE + " bytes");
            return read;
        }

        int want = Math.Min(CSubPackagePackage.RECV_BUFF_SIZE, package.recvFileLength - package.recvFileOffset);
        int n = socket.Receive(recv, 0, want, SocketFlags.None);
        if (package.bodyStream is { } stream)
        {
            stream.Write(recv, 0, n);
            package.bodyHash!.AppendData(recv, 0, n);
        }
        else Buffer.BlockCopy(recv, 0, package.fileBuffer!, package.recvFileOffset, n);
        package.recvFileOffset += n;
        if (package.recvFileOffset == package.recvFileLength) Finish(package);
        return n;
    }

    static int ReceiveExactly(Socket socket, byte[] buffer, int count)
    {
        int done = 0;
        while (done < count)
        {
            int n = socket.Receive(buffer, done, count - done, SocketFlags.None);
            if (n <= 0) break;
            done += n;
        }
        return done;
    }

    // The header is complete: judge the status and the length, then receive the body.
    void StartBody(CSubPackagePackage package, string header)
    {
        package.responseHeader = header;
        package.headerDone = true;
        package.recvFileOffset = 0;
        var lines = header.Split('\n');
        var status = lines[0].Trim().Split(' ', 3);
        if (status.Length < 2 || !status[0].StartsWith("HTTP/1.", StringComparison.Ordinal)
            || !int.TryParse(status[1], NumberStyles.None, CultureInfo.InvariantCulture, out int code))
            throw new FormatException("the answer is not an HTTP/1 response");
        package.statusCode = code;
        if (code is < 200 or > 299)
            throw new InvalidOperationException("the server answered " + lines[0].Trim() + "; only a 2xx answer is content");
        int? length = null;
        foreach (var line in lines)
        {
            if (!line.Contains("Content-Length: ", StringComparison.Ordinal)) continue;
            var value = line.Replace("Content-Length: ", "").Trim();
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int parsed))
                throw new FormatException("the length value '" + value + "' is not a valid length");
            length = parsed;
            break;
        }
        if (length is not { } len)
            throw new InvalidOperationException("the answer has no \"Content-Length: \" line");
        if (package.bodyPath is { } path)
        {
            try
            {
                // Unbuffered: the body arrives in reads of up to 51,200 bytes, written as they come.
                package.bodyStream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 0);
                package.bodyHash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException("cannot write " + path + ": " + e.Message, e);
            }
        }
        else if (len > CSubPackagePackage.RECV_FILE_SIZE)
            throw new InvalidOperationException("the announced length " + len
                + " is larger than the file buffer of " + CSubPackagePackage.RECV_FILE_SIZE + " bytes");
        package.recvFileLength = len;
        if (len == 0) Finish(package);
    }

    // The body is complete; a connection the server closes after this answer is closed here too.
    void Finish(CSubPackagePackage package)
    {
        Complete(package);
        if (ClosesConnection(package.responseHeader)) DisconnectSocket();
    }

    static void Complete(CSubPackagePackage package)
    {
        if (package.bodyStream is { } stream)
        {
            stream.Flush();
            package.bodyMd5 = Convert.ToHexStringLower(package.bodyHash!.GetHashAndReset());
            package.CloseBody(deleteFile: false);
        }
        package.responseIsDone = true;
    }

    // Whether the answer's header asks to close the connection after it.
    static bool ClosesConnection(string header)
    {
        foreach (var line in header.Split('\n'))
            if (line.StartsWith("Connection:", StringComparison.OrdinalIgnoreCase)
                && line["Connection:".Length..].Trim().Equals("close", StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The header text through its blank line, each byte one character; empty while the
    /// blank line has not arrived.</summary>
    public static string ParseHeader(byte[] bytes, int count)
    {
        int length = HeaderLength(bytes, count);
        return length > 0 ? Encoding.Latin1.GetString(bytes, 0, length) : "";
    }

    // The length of the header through its blank line; 0 while it has not arrived.
    static int HeaderLength(byte[] bytes, int count)
    {
        int feeds = 0;
        for (int i = 0; i < count; i++)
        {
            byte b = bytes[i];
            if (b == (byte)'\n')
            {
                if (feeds == 1) return i + 1;
                feeds++;
            }
            else if (b != (byte)'\r') feeds = 0;
        }
        return 0;
    }
}
