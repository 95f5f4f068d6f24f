// The game hall's pipe on this machine: connect (with a time-out), greet, send command messages,
// and poll once a frame for at most one incoming message, which goes to the owner's callback.
// Reads and writes block the calling thread for at most 5000 ms each. Any failure closes the
// pipe, is logged, and tells the owner that the link is broken (a failed connect tells nothing).
// On this desktop the pipe is the framework's named pipe (a local socket outside Windows).
using Client.Core.Logging;
using System.IO.Pipes;
using System.Runtime.InteropServices;
using System.Text;

namespace DIVavuMsg;

public sealed class NamedPipeClient
{
    public const uint GENERIC_READ = 0x80000000;
    public const uint GENERIC_WRITE = 0x40000000;
    public const uint FILE_SHARE_READ = 1;
    public const uint FILE_SHARE_WRITE = 2;
    public const uint OPEN_EXISTING = 3;
    public const uint FILE_FLAG_OVERLAPPED = 0x40000000;
    public const int ERROR_IO_PENDING = 997;
    public const int ERROR_MORE_DATA = 234;
    public const int ERROR_PIPE_NOT_CONNECTED = 233;
    public const int WAIT_OBJECT_0 = 0;
    public const int WAIT_TIMEOUT = 258;
    public static readonly IntPtr INVALID_HANDLE_VALUE = new(-1);

    public const string PipePrefix = @"\\.\PIPE\DIVAVU";
    /// <summary>How long one read or write may take.</summary>
    public const int IoTimeoutMs = 5000;

    NamedPipeClientStream? m_pipe;
    public string m_pipeName = "";
    public INamedPipeClientCallBack m_callback;
    public bool m_readyForNewMsg;
    readonly byte[] m_key;
    readonly byte[] m_header = new byte[HallPipeFrame.HeaderSize];
    Task<int>? m_pendingHeader;

    public NamedPipeClient(INamedPipeClientCallBack callback) : this(callback, HallPipeFrame.KeyFromSettings()) { }

    public NamedPipeClient(INamedPipeClientCallBack callback, byte[] key)
    {
        m_callback = callback ?? throw new ArgumentNullException(nameof(callback));
        m_key = key ?? throw new ArgumentNullException(nameof(key));
    }

    /// <summary>The pipe's handle, or <see cref="INVALID_HANDLE_VALUE"/> while not connected.</summary>
    public IntPtr m_pipeHandle => m_pipe?.SafePipeHandle.DangerousGetHandle() ?? INVALID_HANDLE_VALUE;

    public bool IsConnected => m_pipe != null;

    /// <summary>Opens the pipe named by the suffix (letters, digits, "_" and "-"), trying until
    /// the time-out (milliseconds) has passed, and greets the hall.</summary>
    public bool Connect(string PipeName, int Timeout)
    {
        try
        {
            if (string.IsNullOrEmpty(PipeName) || !PipeName.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
                throw new PipeFailure("管道名称无效");
            m_pipeName = PipePrefix + PipeName;
            var pipe = new NamedPipeClientStream(".", "DIVAVU" + PipeName, PipeDirection.InOut, PipeOptions.Asynchronous);
            try { pipe.Connect(Math.Max(0, Timeout)); }
            catch (Exception e) when (e is TimeoutException or IOException)
            {
                pipe.Dispose();
                throw new PipeFailure("管道连接失败");
            }
            m_pipe = pipe;
            SendData(Encoding.ASCII.GetBytes(HallPipeFrame.Greeting));
            m_readyForNewMsg = true;
            return true;
        }
        catch (Exception e) when (IsPipeError(e))
        {
            OnException(e);
            return false;
        }
    }

    public void SendMsg(int cmd, byte[]? data)
    {
        try { SendData(HallPipeFrame.Payload(cmd, data)); }
        catch (Exception e) when (IsPipeError(e)) { OnException(e); }
    }

    /// <summary>Enciphers and frames a payload and writes it.</summary>
    public void SendData(byte[] data)
    {
        var pipe = m_pipe ?? throw new PipeFailure("发送数据失败(WriteFile), error=" + ERROR_PIPE_NOT_CONNECTED);
        var frame = HallPipeFrame.Frame(data, m_key);
        var write = pipe.WriteAsync(frame, 0, frame.Length);
        if (!Wait(write)) throw new PipeFailure("发送数据超时(WaitForSingleObject), rt=" + WAIT_TIMEOUT);
        pipe.Flush();
    }

    /// <summary>Polls the pipe and handles at most one complete message.</summary>
    public void UpdateMsg()
    {
        if (!m_readyForNewMsg || m_pipe == null) return;
        try
        {
            m_pendingHeader ??= m_pipe.ReadAsync(m_header, 0, m_header.Length);
            if (!m_pendingHeader.IsCompleted) return;
            var done = m_pendingHeader;
            m_pendingHeader = null;
            int got = done.GetAwaiter().GetResult();
            if (got == 0) throw new PipeFailure("管道由大厅侧断开");
            m_readyForNewMsg = false;
            if (got < m_header.Length) ReadExactly(m_header, got, m_header.Length - got);
            OnReceiveDataHeader(m_header);
            m_readyForNewMsg = m_pipe != null;
        }
        catch (Exception e) when (IsPipeError(e)) { OnException(e); }
    }

    /// <summary>Reads and checks the next header, then its body.</summary>
    public void ReceiveDataHeader()
    {
        var header = new byte[HallPipeFrame.HeaderSize];
        ReceiveDataBuffer(header);
        OnReceiveDataHeader(header);
    }

    public void OnReceiveDataHeader(byte[] header) => ReceiveDataBody(HallPipeFrame.BodyLength(header));

    public void ReceiveDataBody(int bodylen)
    {
        var body = new byte[bodylen];
        ReceiveDataBuffer(body);
        OnReceiveDataBody(body);
    }

    public void OnReceiveDataBody(byte[] body)
    {
        var (cmd, data) = HallPipeFrame.Parse(Crypter.Decrypt(body, m_key));
        m_callback.OnReceiveMsg(cmd, data);
    }

    /// <summary>Fills the buffer from the pipe, waiting at most 5000 ms for each part.</summary>
    public void ReceiveDataBuffer(byte[] buffer) => ReadExactly(buffer, 0, buffer.Length);

    void ReadExactly(byte[] buffer, int offset, int count)
    {
        var pipe = m_pipe ?? throw new PipeFailure("接收数据失败(ReadFile), error=" + ERROR_PIPE_NOT_CONNECTED);
        while (count > 0)
        {
            var read = pipe.ReadAsync(buffer, offset, count);
            if (!Wait(read)) throw new PipeFailure("接收数据超时(WaitForSingleObject), rt=" + WAIT_TIMEOUT);
            int n = read.GetAwaiter().GetResult();
            if (n == 0) throw new PipeFailure("接收数据长度有误");
            offset += n;
            count -= n;
        }
    }

    static bool Wait(Task task)
    {
        try { return task.Wait(IoTimeoutMs); }
        catch (AggregateException e) when (e.InnerException != null) { throw e.InnerException; }
    }

    public void Disconnect() => Close();

    /// <summary>The error path: logged, the pipe closed, the owner told.</summary>
    public void OnException(Exception oEX)
    {
        DB.LogError("NamedPipeClient " + m_pipeName + ": " + oEX.Message);
        Close();
    }

    void Close()
    {
        m_readyForNewMsg = false;
        m_pendingHeader = null;
        var pipe = m_pipe;
        if (pipe == null) return;
        m_pipe = null;
        try { pipe.Dispose(); }
        catch (IOException) { /* already broken */ }
        m_callback.OnConnectionBroken(this);
    }

    public static int GetLastError() => Marshal.GetLastPInvokeError();

    static bool IsPipeError(Exception e) => e is PipeFailure or CrypterException or IOException or ObjectDisposedException
        or InvalidOperationException or UnauthorizedAccessException;
}
