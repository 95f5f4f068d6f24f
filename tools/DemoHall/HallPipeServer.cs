// The demo game hall's pipe: serves one client at a time on "DIVAVU" + a name, checks its
// greeting, answers every command message with the command plus 1000 and the same data, and can
// send messages or raw bytes of its own (tests use that to send broken frames).
using System.Buffers.Binary;
using System.IO.Pipes;
using System.Text;
using DIVavuMsg;

namespace DemoHall;

public sealed class HallPipeServer : IDisposable
{
    readonly NamedPipeServerStream _pipe;
    readonly byte[] _key;
    public readonly List<(int Cmd, byte[] Data)> Received = [];
    public bool Greeted { get; private set; }

    public HallPipeServer(string name, byte[] key)
    {
        _key = key;
        _pipe = new NamedPipeServerStream("DIVAVU" + name, PipeDirection.InOut, 1, PipeTransmissionMode.Byte, PipeOptions.Asynchronous);
    }

    /// <summary>Waits for the client and its greeting.</summary>
    public async Task AcceptAsync(CancellationToken stop)
    {
        await _pipe.WaitForConnectionAsync(stop);
        var greeting = Crypter.Decrypt(await ReadFrameAsync(stop), _key);
        Greeted = Encoding.ASCII.GetString(greeting) == HallPipeFrame.Greeting;
        if (!Greeted) throw new InvalidDataException("the client did not greet the hall");
    }

    /// <summary>Answers command messages until the client leaves or <paramref name="stop"/> fires.</summary>
    public async Task ServeAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            byte[] body;
            try { body = await ReadFrameAsync(stop); }
            catch (EndOfStreamException) { return; }
            var (cmd, data) = HallPipeFrame.Parse(Crypter.Decrypt(body, _key));
            lock (Received) Received.Add((cmd, data));
            await SendAsync(cmd + 1000, data, stop);
        }
    }

    public Task SendAsync(int cmd, byte[] data, CancellationToken stop) =>
        SendRawAsync(HallPipeFrame.Frame(HallPipeFrame.Payload(cmd, data), _key), stop);

    public async Task SendRawAsync(byte[] bytes, CancellationToken stop)
    {
        await _pipe.WriteAsync(bytes, stop);
        await _pipe.FlushAsync(stop);
    }

    async Task<byte[]> ReadFrameAsync(CancellationToken stop)
    {
        var header = new byte[HallPipeFrame.HeaderSize];
        await _pipe.ReadExactlyAsync(header, stop);
        int len = HallPipeFrame.BodyLength(header);
        var body = new byte[len];
        await _pipe.ReadExactlyAsync(body, stop);
        return body;
    }

    /// <summary>Closes the hall's end.</summary>
    public void Dispose() => _pipe.Dispose();

    /// <summary>A frame header with the given length and check word (tests of broken frames).</summary>
    public static byte[] Header(int length, uint check)
    {
        var h = new byte[HallPipeFrame.HeaderSize];
        BinaryPrimitives.WriteInt32LittleEndian(h, length);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), check);
        return h;
    }
}
