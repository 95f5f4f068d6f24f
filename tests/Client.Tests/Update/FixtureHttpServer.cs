using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Client.Tests.Update;

/// <summary>A loopback HTTP/1.1 peer for the download tests that can lie: each path (query
/// dropped) has an answer; answers can announce a wrong length, fail with a status, reset the
/// connection in the middle of the body, stall, redirect, or leave the length out. Connections
/// are kept open between requests unless an answer closes them.</summary>
public sealed class FixtureHttpServer : IDisposable
{
    public enum Kind { Ok, Status, Lie, Reset, Stall, Redirect, NoLength, Nothing }

    public sealed record Answer(Kind Kind, byte[] Body, int Code = 200, int Announced = -1, int Cut = 0, string Location = "")
    {
        public static Answer Ok(byte[] body) => new(Kind.Ok, body);
        public static Answer Ok(string body) => new(Kind.Ok, Encoding.UTF8.GetBytes(body));
        public static Answer Status(int code, string body = "error page") => new(Kind.Status, Encoding.UTF8.GetBytes(body), code);
        /// <summary>Announces <paramref name="announced"/> bytes and sends the body as it is.</summary>
        public static Answer Lie(byte[] body, int announced) => new(Kind.Lie, body, Announced: announced);
        /// <summary>Sends <paramref name="cut"/> bytes of the body, then resets the connection.</summary>
        public static Answer Reset(byte[] body, int cut) => new(Kind.Reset, body, Cut: cut);
        /// <summary>Sends <paramref name="cut"/> bytes of the body, then goes silent.</summary>
        public static Answer Stall(byte[] body, int cut) => new(Kind.Stall, body, Cut: cut);
        public static Answer Redirect(string location) => new(Kind.Redirect, [], 302, Location: location);
        public static Answer NoLength(byte[] body) => new(Kind.NoLength, body);
        /// <summary>Writes nothing and keeps the connection.</summary>
        public static Answer Nothing() => new(Kind.Nothing, []);
    }

    readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    readonly ConcurrentDictionary<string, Answer> m_answers = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, ConcurrentQueue<Answer>> m_once = new(StringComparer.Ordinal);
    readonly CancellationTokenSource m_stop = new();
    readonly ConcurrentBag<TcpClient> m_clients = [];
    int m_connections;

    /// <summary>Request targets in arrival order.</summary>
    public readonly ConcurrentQueue<string> Targets = new();

    public FixtureHttpServer()
    {
        m_listener.Start();
        new Thread(AcceptLoop) { IsBackground = true, Name = "fixture http" }.Start();
    }

    public int Port => ((IPEndPoint)m_listener.LocalEndpoint).Port;
    public string Base => "http://127.0.0.1:" + Port;
    public int Connections => Volatile.Read(ref m_connections);

    /// <summary>The answer to <paramref name="path"/> from now on.</summary>
    public void Set(string path, Answer answer) => m_answers[path] = answer;
    public void Set(string path, byte[] body) => Set(path, Answer.Ok(body));
    public void Set(string path, string body) => Set(path, Answer.Ok(body));

    /// <summary>Answers that are used once each, in order, before the standing answer.</summary>
    public void Once(string path, params Answer[] answers)
    {
        var q = m_once.GetOrAdd(path, _ => new ConcurrentQueue<Answer>());
        foreach (var a in answers) q.Enqueue(a);
    }

    public int Count(string path) => Targets.Count(t => t.Split('?')[0].EndsWith(path, StringComparison.Ordinal));

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
        foreach (var c in m_clients) c.Dispose();
    }

    void AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient tcp;
            try { tcp = m_listener.AcceptTcpClient(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref m_connections);
            m_clients.Add(tcp);
            new Thread(() => Serve(tcp)) { IsBackground = true }.Start();
        }
    }

    Answer Find(string target)
    {
        string path = target.Split('?')[0];
        if (path.StartsWith("http://", StringComparison.Ordinal)) path = path[(path.IndexOf('/', 7) is var i and >= 0 ? i : path.Length)..];
        if (m_once.TryGetValue(path, out var q) && q.TryDequeue(out var once)) return once;
        return m_answers.TryGetValue(path, out var a) ? a : Answer.Status(404, "not found");
    }

    void Serve(TcpClient tcp)
    {
        try
        {
            var stream = tcp.GetStream();
            while (ReadRequest(stream) is { } request)
            {
                var target = request.Split(' ')[1];
                Targets.Enqueue(target);
                if (!Respond(tcp, stream, Find(target))) return;
            }
        }
        catch (Exception) { /* peer gone or stopped */ }
        finally { tcp.Dispose(); }
    }

    // Writes the answer; false when the connection is to close.
    bool Respond(TcpClient tcp, NetworkStream stream, Answer a)
    {
        if (a.Kind == Kind.Nothing) return true;
        string reason = a.Code switch { 200 => "OK", 302 => "Found", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status" };
        var head = new StringBuilder("HTTP/1.1 " + a.Code + " " + reason + "\r\n");
        if (a.Kind == Kind.Redirect) head.Append("Location: " + a.Location + "\r\n");
        if (a.Kind != Kind.NoLength) head.Append("Content-Length: " + (a.Kind == Kind.Lie ? a.Announced : a.Body.Length) + "\r\n");
        if (a.Kind == Kind.NoLength) head.Append("Connection: close\r\n");
        head.Append("\r\n");
        stream.Write(Encoding.ASCII.GetBytes(head.ToString()));
        switch (a.Kind)
        {
            case Kind.Reset:
                stream.Write(a.Body, 0, a.Cut);
                stream.Flush();
                tcp.Client.LingerState = new LingerOption(true, 0);
                tcp.Client.Close();
                return false;
            case Kind.Stall:
                stream.Write(a.Body, 0, a.Cut);
                stream.Flush();
                m_stop.Token.WaitHandle.WaitOne();
                return false;
            case Kind.NoLength:
                stream.Write(a.Body);
                return false;
            default:
                stream.Write(a.Body);
                stream.Flush();
                return true;
        }
    }

    static string? ReadRequest(NetworkStream stream)
    {
        var bytes = new List<byte>();
        while (bytes.Count < 4 || !(bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n'))
        {
            int b = stream.ReadByte();
            if (b < 0) return null;
            bytes.Add((byte)b);
        }
        return Encoding.Latin1.GetString(bytes.ToArray());
    }
}
