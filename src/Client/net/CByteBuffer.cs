// A growable message body with one cursor shared by its writers and readers.
// Integers are little-endian, floats and doubles big-endian (most significant byte first);
// strings carry a 1- or 3-byte length prefix, sizes a 1-, 3- or 7-byte size field.
// A buffer made from a byte array is read-only; a closed buffer refuses every operation.
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

public class CByteBuffer
{
    const int MinCapacity = 256;
    const NumberStyles DecimalStyle =
        NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;

    byte[]? m_data;
    int m_length;
    int m_pos;
    readonly bool m_readOnly;
    internal bool m_inPool; // guarded by the pool's lock

    public CByteBuffer() => m_data = [];

    public CByteBuffer(byte[]? data)
    {
        m_data = data == null ? [] : (byte[])data.Clone();
        m_length = m_data.Length;
        m_readOnly = true;
    }

    // ---- state ---------------------------------------------------------------------------

    byte[] Data => m_data ?? throw new CByteBufferException("CByteBuffer: the buffer is closed");

    byte[] Writable()
    {
        var d = Data;
        if (m_readOnly) throw new CByteBufferException("CByteBuffer: the buffer is read-only");
        return d;
    }

    /// <summary>Bytes held (the contents' length), not the cursor.</summary>
    internal int Length => m_length;
    internal ReadOnlySpan<byte> Contents => Data.AsSpan(0, m_length);
    internal bool IsReadOnly => m_readOnly;

    public void Reset() { _ = Data; m_pos = 0; }

    public void Clear()
    {
        Writable();
        m_pos = 0;
        m_length = 0;
    }

    public void Close()
    {
        _ = Data;
        m_data = null;
        m_pos = 0;
        m_length = 0;
    }

    public int GetSize() { Writable(); return m_pos; }

    public void Flush() => Writable();

    public byte[] ToBytes() => Writable().AsSpan(0, m_length).ToArray();

    public void BufferToString()
    {
        var d = Writable();
        int n = m_length;
        string line = string.Create(n * 3, d, (dst, src) =>
        {
            const string hex = "0123456789ABCDEF";
            for (int i = 0; i < dst.Length / 3; i++)
            {
                dst[i * 3] = hex[src[i] >> 4];
                dst[i * 3 + 1] = hex[src[i] & 15];
                dst[i * 3 + 2] = ',';
            }
        });
        Engine.Debug.LogWarning(line);
    }

    // ---- raw access ----------------------------------------------------------------------

    /// <summary>Reserves n bytes at the cursor (growing and zero-filling any gap), advances the
    /// cursor and returns the reserved span.</summary>
    Span<byte> Reserve(int n)
    {
        var d = Writable();
        long end = (long)m_pos + n;
        if (end > int.MaxValue) throw new CByteBufferException("CByteBuffer: the buffer cannot grow past 2 GiB");
        if (end > d.Length)
        {
            long cap = Math.Max(Math.Max(end, MinCapacity), (long)d.Length * 2);
            var grown = new byte[Math.Min(cap, Array.MaxLength)];
            Buffer.BlockCopy(d, 0, grown, 0, m_length);
            m_data = d = grown;
        }
        if (m_pos > m_length) Array.Clear(d, m_length, m_pos - m_length);
        var span = d.AsSpan(m_pos, n);
        m_pos = (int)end;
        if (m_pos > m_length) m_length = m_pos;
        return span;
    }

    ReadOnlySpan<byte> Take(int n)
    {
        var d = Data;
        if ((long)m_length - m_pos < n)
            throw new CByteBufferException($"CByteBuffer: read of {n} bytes past the end (position {m_pos}, length {m_length})");
        var span = d.AsSpan(m_pos, n);
        m_pos += n;
        return span;
    }

    internal void WriteSpan(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    // ---- writers -------------------------------------------------------------------------

    public void WriteByte(uint v) => Reserve(1)[0] = (byte)v;
    public void WriteSByte(int v) => Reserve(1)[0] = (byte)v;
    public void WriteShort(short v) => BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), v);
    public void WriteUShort(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), v);
    public void WriteInt(int v) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), v);
    public void WriteUInt(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), v);
    public void WriteLong2(long v) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), v);
    public void WriteULong2(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), v);
    public void WriteFloat(float v) => BinaryPrimitives.WriteSingleBigEndian(Reserve(4), v);
    public void WriteDouble(double v) => BinaryPrimitives.WriteDoubleBigEndian(Reserve(8), v);

    public void WriteLong(string? text)
    {
        Writable();
        long v = 0;
        if (text != null && !long.TryParse(text, DecimalStyle, CultureInfo.InvariantCulture, out v))
            throw new CByteBufferException("CByteBuffer.WriteLong: not a signed 64-bit decimal: " + text);
        WriteLong2(v);
    }

    public void WriteULong(string? text)
    {
        Writable();
        ulong v = 0;
        if (text != null && !ulong.TryParse(text, DecimalStyle, CultureInfo.InvariantCulture, out v))
            throw new CByteBufferException("CByteBuffer.WriteULong: not an unsigned 64-bit decimal: " + text);
        WriteULong2(v);
    }

    /// <summary>UTF-8 text behind a length prefix: one byte up to 254, else 0xFF and a 16-bit length.
    /// Texts of 65536 bytes or more cannot be prefixed and are refused.</summary>
    public void WriteString(string? text)
    {
        Writable();
        text ??= "";
        int n = Encoding.UTF8.GetByteCount(text);
        if (n > ushort.MaxValue)
            throw new CByteBufferException($"CByteBuffer.WriteString: text of {n} UTF-8 bytes is longer than 65535");
        if (n <= 254)
        {
            var s = Reserve(1 + n);
            s[0] = (byte)n;
            Encoding.UTF8.GetBytes(text, s[1..]);
        }
        else
        {
            var s = Reserve(3 + n);
            s[0] = 0xFF;
            BinaryPrimitives.WriteUInt16LittleEndian(s[1..], (ushort)n);
            Encoding.UTF8.GetBytes(text, s[3..]);
        }
    }

    public void WriteBytes(byte[]? bytes) => WriteSpan(bytes ?? []);

    /// <summary>A size field: up to 254 one byte; up to 65534 0xFF and 16 bits; else 0xFF 0xFF 0xFF
    /// and 32 bits. Returns the bytes written. A negative size is refused.</summary>
    public int WriteSize(int v)
    {
        Writable();
        if (v < 0) throw new CByteBufferException("CByteBuffer.WriteSize: negative size " + v);
        if (v <= 254) { WriteByte((uint)v); return 1; }
        if (v < 65535)
        {
            var s = Reserve(3);
            s[0] = 0xFF;
            BinaryPrimitives.WriteUInt16LittleEndian(s[1..], (ushort)v);
            return 3;
        }
        var t = Reserve(7);
        t[0] = t[1] = t[2] = 0xFF;
        BinaryPrimitives.WriteUInt32LittleEndian(t[3..], (uint)v);
        return 7;
    }

    /// <summary>Moves the cursor to offset and writes a signed 16-bit value there; the cursor stays
    /// behind it.</summary>
    public void writeNumPos(int offset, short val)
    {
        Writable();
        if (offset < 0) throw new CByteBufferException("CByteBuffer.writeNumPos: negative offset " + offset);
        m_pos = offset;
        WriteShort(val);
    }

    // ---- readers -------------------------------------------------------------------------

    public uint ReadByte() => Take(1)[0];
    public int ReadSByte() => (sbyte)Take(1)[0];
    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public uint ReadUInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public long ReadLong2() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public ulong ReadULong2() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public string ReadLong() => ReadLong2().ToString(CultureInfo.InvariantCulture);
    public string ReadULong() => ReadULong2().ToString(CultureInfo.InvariantCulture);
    public float ReadFloat() => BinaryPrimitives.ReadSingleBigEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleBigEndian(Take(8));

    public string ReadString()
    {
        int n = Take(1)[0];
        if (n == 0xFF) n = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        return n == 0 ? "" : Encoding.UTF8.GetString(Take(n));
    }

    /// <summary>Up to pSize bytes from the cursor; fewer where the contents end first.</summary>
    public byte[] ReadBytes(int pSize)
    {
        var d = Data;
        int n = (int)Math.Clamp((long)m_length - m_pos, 0, Math.Max(pSize, 0));
        var r = d.AsSpan(m_pos, n).ToArray();
        m_pos += n;
        return r;
    }

    public uint ReadSize()
    {
        uint v = Take(1)[0];
        if (v != 0xFF) return v;
        v = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        if (v != 0xFFFF) return v;
        return BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    }

    /// <summary>Moves this buffer's cursor to 0, reads pSize bytes (fewer where the contents end)
    /// and writes them into pBuffer at its cursor.</summary>
    public void CopyBytes(CByteBuffer? pBuffer, int pSize)
    {
        var d = Data;
        if (pBuffer == null) throw new CByteBufferException("CByteBuffer.CopyBytes: no target buffer");
        pBuffer.Writable();
        m_pos = 0;
        int n = (int)Math.Clamp(m_length, 0, Math.Max(pSize, 0));
        if (ReferenceEquals(pBuffer, this))
        {
            var copy = d.AsSpan(0, n).ToArray();
            m_pos = n;
            WriteSpan(copy);
            return;
        }
        m_pos = n;
        pBuffer.WriteSpan(d.AsSpan(0, n));
    }
}
