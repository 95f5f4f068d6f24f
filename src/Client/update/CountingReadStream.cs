// A read-only pass-through that counts the bytes read from the stream below it and notes when a
// reader asked for more after its end. Unpacking uses the count for its expansion bound and the
// end mark to tell a complete coded stream from a cut-off one.
namespace Client.Update;

public sealed class CountingReadStream : Stream
{
    readonly Stream _inner;
    readonly bool _leaveOpen;

    public CountingReadStream(Stream inner, bool leaveOpen = false)
    {
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _leaveOpen = leaveOpen;
    }

    /// <summary>Bytes handed to readers so far.</summary>
    public long BytesRead { get; private set; }

    /// <summary>True once a read found the stream at its end.</summary>
    public bool ReadPastEnd { get; private set; }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int n = _inner.Read(buffer);
        if (n == 0 && buffer.Length > 0) ReadPastEnd = true;
        BytesRead += n;
        return n;
    }

    public override int ReadByte()
    {
        int b = _inner.ReadByte();
        if (b < 0) ReadPastEnd = true;
        else BytesRead++;
        return b;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => BytesRead; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing && !_leaveOpen) _inner.Dispose();
        base.Dispose(disposing);
    }
}
