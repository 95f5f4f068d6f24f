using System.Buffers.Binary;
using System.Net.Sockets;
using System.Threading.Channels;

namespace DemoServer;

/// <summary>One client connection: its frames go out through one queue and one writer, so the
/// world, the legacy walker and the echo never interleave bytes.</summary>
sealed class Session : IWorldPeer
{
    /// <summary>Frames queued past this mean the client has stopped reading: the link is closed.</summary>
    public const int MaxBacklog = 50_000;

    readonly Channel<byte[]> m_out = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    readonly Func<uint> m_serial;
    int m_backlog;

    public Session(Func<uint> serial) => m_serial = serial;

    public bool LoggedIn;

    public void Send(uint id, byte[] body)
    {
        var frame = new byte[12 + body.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(frame, m_serial());
        BinaryPrimitives.WriteUInt32LittleEndian(frame.AsSpan(4), id);
        BinaryPrimitives.WriteUInt32LittleEndian(frame.AsSpan(8), (uint)body.Length);
        body.CopyTo(frame, 12);
        if (Interlocked.Increment(ref m_backlog) > MaxBacklog) { m_out.Writer.TryComplete(new IOException("the client stopped reading")); return; }
        m_out.Writer.TryWrite(frame);
    }

    public void Close() => m_out.Writer.TryComplete();

    /// <summary>Writes queued frames until the queue closes or the stream fails.</summary>
    public async Task WriteAllAsync(NetworkStream stream, CancellationToken ct)
    {
        await foreach (var frame in m_out.Reader.ReadAllAsync(ct))
        {
            Interlocked.Decrement(ref m_backlog);
            await stream.WriteAsync(frame, ct);
        }
    }
}
