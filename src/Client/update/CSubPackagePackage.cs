// The request and response record of the socket download client, shared by the main thread and
// the worker thread under its own lock. A body goes either into the record's buffer (allocated
// on first use and kept) or, when the owner names a file, straight into that file with its MD5
// computed on the way.
using System.Security.Cryptography;

namespace CSubpackageRequest;

public sealed class CSubPackagePackage
{
    public const int RECV_BUFF_SIZE = 51200;
    public const int RECV_FILE_SIZE = 20971520;
    /// <summary>A response header longer than this is refused rather than scanned without end.</summary>
    public const int MAX_HEADER_SIZE = 65536;

    public byte[]? recvBuffer = new byte[RECV_BUFF_SIZE];
    byte[]? m_fileBuffer;
    bool m_disposed;

    volatile int m_recvFileLength;
    volatile bool m_requestIsSend;
    volatile string m_responseError = "";
    volatile bool m_responseIsDone;
    volatile int m_statusCode;

    public int recvFileLength { get => m_recvFileLength; set => m_recvFileLength = value; }
    /// <summary>Valid bytes in the buffer while the header is read; body bytes received after it.</summary>
    public int recvFileOffset;
    public string requestHeader = "";
    public bool requestIsSend { get => m_requestIsSend; set => m_requestIsSend = value; }
    public string responseHeader = "";
    public string responseError { get => m_responseError; set => m_responseError = value; }
    public bool responseIsDone { get => m_responseIsDone; set => m_responseIsDone = value; }
    /// <summary>The status of the last response header; 0 before one arrived.</summary>
    public int statusCode { get => m_statusCode; set => m_statusCode = value; }
    /// <summary>True once the header has been read and the body is being received.</summary>
    public bool headerDone;

    /// <summary>Where the body goes when the owner named a file; null for the buffer.</summary>
    public string? bodyPath;
    public FileStream? bodyStream;
    public IncrementalHash? bodyHash;
    /// <summary>The MD5 of a body written to a file (32 lower-case hex digits); empty until complete.</summary>
    public string bodyMd5 = "";

    public CSubPackagePackage(string header) => SetHeader(header, null);

    /// <summary>The buffer of in-memory bodies, made on first use.</summary>
    public byte[]? fileBuffer => m_disposed ? null : m_fileBuffer ??= new byte[RECV_FILE_SIZE];

    /// <summary>The buffer as it is, without making it.</summary>
    public byte[]? fileBufferIfMade => m_disposed ? null : m_fileBuffer;

    public bool isLoading => !responseIsDone && responseError.Length == 0;

    public void SetHeader(string header) => SetHeader(header, null);

    public void SetHeader(string header, string? path)
    {
        CloseBody(deleteFile: true);
        recvFileLength = 0;
        recvFileOffset = 0;
        requestHeader = header ?? "";
        requestIsSend = false;
        responseIsDone = false;
        responseHeader = "";
        responseError = "";
        statusCode = 0;
        headerDone = false;
        bodyPath = requestHeader.Length > 0 ? path : null;
        bodyMd5 = "";
    }

    /// <summary>Closes the body file; an unfinished one is deleted.</summary>
    public void CloseBody(bool deleteFile)
    {
        var stream = bodyStream;
        bodyStream = null;
        bodyHash?.Dispose();
        bodyHash = null;
        if (stream == null) return;
        try { stream.Dispose(); } catch (IOException) { /* the file is dropped below */ }
        if (deleteFile)
            try { File.Delete(stream.Name); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        CloseBody(deleteFile: true);
        recvBuffer = null;
        m_fileBuffer = null;
        m_disposed = true;
    }
}
