// A growable message body with one cursor shared by its writers and readers.
// Integers are little-endian, floats and doubles big-endian (most significant byte first);
// strings carry a 1- or 3-byte length prefix, sizes a 1-, 3- or 7-byte size field.
// A buffer made from a byte array is read-only; a closed buffer refuses every operation.
// A refused operation changes nothing and throws CByteBufferException; called from a script,
// the binding layer turns it into a Lua error that the script can catch with pcall.
//
// Each writer and reader has an inlined fast path: a write with the cursor at the end and room
// in the array, a read with the bytes there. The buffer's state is folded into the limits the
// fast paths test (a read-only or closed buffer has no room to write; a closed one has no bytes
// to read), so the state is looked at only on the slow path, which also grows the array and
// zero-fills a gap left by writeNumPos. While the cursor sits at the end of the contents the
// length is the cursor itself, so an appending write updates one field.
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Client.Net;

public class CByteBuffer
{
    const int MinCapacity = 256;
    const NumberStyles DecimalStyle =
        NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;

    byte[]? m_data;
    // The contents' length, except while appending (m_writeLimit > 0), when it is the cursor;
    // then this field holds a length from before, never above the cursor.
    int m_length;
    int m_pos;
    // Appending: the cursor is at the end of the contents, the buffer is writable, and fast
    // writes may go up to this offset (the array's length). 0 otherwise.
    int m_writeLimit;
    readonly bool m_readOnly;
    internal bool m_inPool; // guarded by the pool's lock

    static readonly byte[] s_zeros = new byte[8];
    [ThreadStatic] static byte[]? t_sink;

    public CByteBuffer() => m_data = [];

    public CByteBuffer(byte[]? data)
    {
        m_data = data == null ? [] : (byte[])data.Clone();
        m_length = m_data.Length;
        m_readOnly = true;
    }

    // ---- state ---------------------------------------------------------------------------

    // A refused operation: raised to the caller (a Lua error when the caller is a script).
    static void Fail(string message) => throw new CByteBufferException(message);

    bool Usable(out byte[] data)
    {
        data = m_data!;
        if (data != null) return true;
        Fail("CByteBuffer: the buffer is closed");
        data = [];
        return false;
    }

    bool Writable(out byte[] data)
    {
        if (!Usable(out data)) return false;
        if (!m_readOnly) return true;
        Fail("CByteBuffer: the buffer is read-only");
        return false;
    }

    /// <summary>Bytes held (the contents' length), not the cursor.</summary>
    internal int Length => Len;
    internal ReadOnlySpan<byte> Contents => Usable(out var d) ? d.AsSpan(0, Len) : default;

    int Len => m_writeLimit > 0 ? m_pos : m_length;

    // Ends appending before the cursor moves away from the end.
    void Settle()
    {
        if (m_writeLimit == 0) return;
        m_length = m_pos;
        m_writeLimit = 0;
    }
    internal bool IsReadOnly => m_readOnly;
    /// <summary>Bytes the buffer's storage holds room for.</summary>
    internal int Capacity => m_data?.Length ?? 0;

    /// <summary>Drops storage grown past <paramref name="keepBytes"/> (the pool calls it on a
    /// cleared buffer, so that one large message does not stay pooled).</summary>
    internal void TrimStorage(int keepBytes)
    {
        if (m_readOnly || m_data == null || m_data.Length <= keepBytes || m_length > 0) return;
        m_data = [];
        m_pos = 0;
    }

    public void Reset()
    {
        if (!Usable(out _)) return;
        Settle();
        m_pos = 0;
    }

    public void Clear()
    {
        if (!Writable(out _)) return;
        m_pos = 0;
        m_length = 0;
        m_writeLimit = m_data!.Length;
    }

    public void Close()
    {
        if (!Usable(out _)) return;
        m_data = null;
        m_pos = 0;
        m_length = 0;
        m_writeLimit = 0;
    }

    public int GetSize() => Writable(out _) ? m_pos : 0;

    public void Flush() => Writable(out _);

    public byte[] ToBytes() => Writable(out var d) ? d.AsSpan(0, Len).ToArray() : [];

    public void BufferToString()
    {
        if (!Writable(out var d)) return;
        int n = Len;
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
        if (!Writable(out var d)) return Sink(n);
        Settle();
        long end = (long)m_pos + n;
        if (end > int.MaxValue) { Fail("CByteBuffer: the buffer cannot grow past 2 GiB"); return Sink(n); }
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
        if (m_pos >= m_length)
        {
            m_length = m_pos;
            m_writeLimit = d.Length;
        }
        return span;
    }

    // Where a refused write goes: scratch bytes of this thread, never read.
    static Span<byte> Sink(int n)
    {
        if (t_sink == null || t_sink.Length < n) t_sink = new byte[Math.Max(n, 64)];
        return t_sink.AsSpan(0, n);
    }

    /// <summary>The next n bytes, the cursor moved past them; false (and no move) when they are
    /// not there.</summary>
    bool Take(int n, out ReadOnlySpan<byte> span)
    {
        span = default;
        if (!Usable(out var d)) return false;
        if ((long)Len - m_pos < n)
        {
            Fail($"CByteBuffer: read of {n} bytes past the end (position {m_pos}, length {Len})");
            return false;
        }
        span = d.AsSpan(m_pos, n);
        m_pos += n;
        return true;
    }

    // A fixed-size field: its bytes, or zeros when it cannot be read.
    ReadOnlySpan<byte> Field(int n) => Take(n, out var span) ? span : s_zeros.AsSpan(0, n);

    internal void WriteSpan(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    // ---- writers -------------------------------------------------------------------------

    // The byte at an offset of the array, without a bounds check: callers have tested the
    // offset against m_writeLimit or m_length, which never exceed the array's length.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ref byte At(int offset) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_data!), (nint)offset);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool FastWrite(int n, out int p)
    {
        p = m_pos;
        return p <= m_writeLimit - n;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Put<T>(int p, T v) where T : unmanaged
    {
        Unsafe.WriteUnaligned(ref At(p), v);
        m_pos = p + Unsafe.SizeOf<T>();
    }

    // The writers' slow path: state checks, growth, the gap behind a moved cursor.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void SlowWriteByte(byte v) => Reserve(1)[0] = v;

    [MethodImpl(MethodImplOptions.NoInlining)]
    void SlowWrite<T>(T v) where T : unmanaged => MemoryMarshal.Write(Reserve(Unsafe.SizeOf<T>()), in v);

    static short LE(short v) => BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);
    static ushort LE(ushort v) => BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);
    static int LE(int v) => BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);
    static uint LE(uint v) => BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);
    static long LE(long v) => BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);
    static ulong LE(ulong v) => BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);
    static uint BE(uint v) => BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(v) : v;
    static ulong BE(ulong v) => BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(v) : v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteByte(uint v) { if (FastWrite(1, out int p)) Put(p, (byte)v); else SlowWriteByte((byte)v); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteSByte(int v) { if (FastWrite(1, out int p)) Put(p, (byte)v); else SlowWriteByte((byte)v); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteShort(short v) { if (FastWrite(2, out int p)) Put(p, LE(v)); else SlowWrite(LE(v)); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteUShort(ushort v) { if (FastWrite(2, out int p)) Put(p, LE(v)); else SlowWrite(LE(v)); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteInt(int v) { if (FastWrite(4, out int p)) Put(p, LE(v)); else SlowWrite(LE(v)); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteUInt(uint v) { if (FastWrite(4, out int p)) Put(p, LE(v)); else SlowWrite(LE(v)); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteLong2(long v) { if (FastWrite(8, out int p)) Put(p, LE(v)); else SlowWrite(LE(v)); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteULong2(ulong v) { if (FastWrite(8, out int p)) Put(p, LE(v)); else SlowWrite(LE(v)); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteFloat(float v) { if (FastWrite(4, out int p)) Put(p, BE(BitConverter.SingleToUInt32Bits(v))); else SlowWrite(BE(BitConverter.SingleToUInt32Bits(v))); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteDouble(double v) { if (FastWrite(8, out int p)) Put(p, BE(BitConverter.DoubleToUInt64Bits(v))); else SlowWrite(BE(BitConverter.DoubleToUInt64Bits(v))); }

    public void WriteLong(string? text)
    {
        if (!Writable(out _)) return;
        long v = 0;
        if (text != null && !long.TryParse(text, DecimalStyle, CultureInfo.InvariantCulture, out v))
        {
            Fail("CByteBuffer.WriteLong: not a signed 64-bit decimal: " + text);
            return;
        }
        WriteLong2(v);
    }

    public void WriteULong(string? text)
    {
        if (!Writable(out _)) return;
        ulong v = 0;
        if (text != null && !ulong.TryParse(text, DecimalStyle, CultureInfo.InvariantCulture, out v))
        {
            Fail("CByteBuffer.WriteULong: not an unsigned 64-bit decimal: " + text);
            return;
        }
        WriteULong2(v);
    }

    /// <summary>UTF-8 text behind a length prefix: one byte up to 254, else 0xFF and a 16-bit length.
    /// Texts of 65536 bytes or more cannot be prefixed and are refused.</summary>
    public void WriteString(string? text)
    {
        text ??= "";
        // Fast: a short text encoded straight behind its one-byte prefix.
        if (text.Length <= 84 && FastWrite(1 + text.Length * 3, out int p))
        {
            int written = Encoding.UTF8.GetBytes(text, MemoryMarshal.CreateSpan(ref At(p + 1), text.Length * 3));
            At(p) = (byte)written;
            m_pos = p + 1 + written;
            return;
        }
        WriteStringSlow(text);
    }

    void WriteStringSlow(string text)
    {
        if (!Writable(out _)) return;
        int n = Encoding.UTF8.GetByteCount(text);
        if (n > ushort.MaxValue)
        {
            Fail($"CByteBuffer.WriteString: text of {n} UTF-8 bytes is longer than 65535");
            return;
        }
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
        if (v <= 254 && v >= 0) { WriteByte((uint)v); return 1; }
        if (!Writable(out _)) return 0;
        if (v < 0) { Fail("CByteBuffer.WriteSize: negative size " + v); return 0; }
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
        if (!Writable(out _)) return;
        if (offset < 0) { Fail("CByteBuffer.writeNumPos: negative offset " + offset); return; }
        Settle();
        m_pos = offset;
        WriteShort(val);
    }

    // ---- readers -------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool FastRead(int n, out int p)
    {
        p = m_pos;
        if (p > m_length - n) return false;
        m_pos = p + n;
        return true;
    }

    // The readers' slow path: a closed buffer or a read past the end (both raise).
    [MethodImpl(MethodImplOptions.NoInlining)]
    T SlowRead<T>() where T : unmanaged => MemoryMarshal.Read<T>(Field(Unsafe.SizeOf<T>()));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    T Get<T>(int p) where T : unmanaged => Unsafe.ReadUnaligned<T>(ref At(p));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint ReadByte() => FastRead(1, out int p) ? At(p) : SlowRead<byte>();
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ReadSByte() => FastRead(1, out int p) ? (sbyte)At(p) : (sbyte)SlowRead<byte>();
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public short ReadShort() => FastRead(2, out int p) ? LE(Get<short>(p)) : LE(SlowRead<short>());
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ushort ReadUShort() => FastRead(2, out int p) ? LE(Get<ushort>(p)) : LE(SlowRead<ushort>());
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ReadInt() => FastRead(4, out int p) ? LE(Get<int>(p)) : LE(SlowRead<int>());
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint ReadUInt() => FastRead(4, out int p) ? LE(Get<uint>(p)) : LE(SlowRead<uint>());
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long ReadLong2() => FastRead(8, out int p) ? LE(Get<long>(p)) : LE(SlowRead<long>());
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong ReadULong2() => FastRead(8, out int p) ? LE(Get<ulong>(p)) : LE(SlowRead<ulong>());
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float ReadFloat() => FastRead(4, out int p) ? BitConverter.UInt32BitsToSingle(BE(Get<uint>(p))) : BitConverter.UInt32BitsToSingle(BE(SlowRead<uint>()));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double ReadDouble() => FastRead(8, out int p) ? BitConverter.UInt64BitsToDouble(BE(Get<ulong>(p))) : BitConverter.UInt64BitsToDouble(BE(SlowRead<ulong>()));
    public string ReadLong() => ReadLong2().ToString(CultureInfo.InvariantCulture);
    public string ReadULong() => ReadULong2().ToString(CultureInfo.InvariantCulture);

    public string ReadString()
    {
        // Fast: a one-byte length with the text there.
        int p = m_pos;
        if (p < m_length)
        {
            int len = At(p);
            if (len < 0xFF && p + 1 <= m_length - len)
            {
                m_pos = p + 1 + len;
                return len == 0 ? "" : Encoding.UTF8.GetString(MemoryMarshal.CreateReadOnlySpan(ref At(p + 1), len));
            }
        }
        return ReadStringSlow();
    }

    string ReadStringSlow()
    {
        if (!Take(1, out var head)) return "";
        int n = head[0];
        if (n == 0xFF)
        {
            if (!Take(2, out var wide)) return "";
            n = BinaryPrimitives.ReadUInt16LittleEndian(wide);
        }
        if (n == 0 || !Take(n, out var text)) return "";
        return Encoding.UTF8.GetString(text);
    }

    /// <summary>Up to pSize bytes from the cursor; fewer where the contents end first.</summary>
    public byte[] ReadBytes(int pSize)
    {
        if (!Usable(out var d)) return [];
        int n = (int)Math.Clamp((long)Len - m_pos, 0, Math.Max(pSize, 0));
        var r = d.AsSpan(m_pos, n).ToArray();
        m_pos += n;
        return r;
    }

    public uint ReadSize()
    {
        int p = m_pos;
        if (p < m_length && At(p) != 0xFF) { m_pos = p + 1; return At(p); }
        return ReadSizeSlow();
    }

    uint ReadSizeSlow()
    {
        if (!Take(1, out var one)) return 0;
        uint v = one[0];
        if (v != 0xFF) return v;
        if (!Take(2, out var two)) return 0;
        v = BinaryPrimitives.ReadUInt16LittleEndian(two);
        if (v != 0xFFFF) return v;
        return Take(4, out var four) ? BinaryPrimitives.ReadUInt32LittleEndian(four) : 0;
    }

    /// <summary>Moves this buffer's cursor to 0, reads pSize bytes (fewer where the contents end)
    /// and writes them into pBuffer at its cursor.</summary>
    public void CopyBytes(CByteBuffer? pBuffer, int pSize)
    {
        if (!Usable(out var d)) return;
        if (pBuffer == null) { Fail("CByteBuffer.CopyBytes: no target buffer"); return; }
        if (!pBuffer.Writable(out _)) return;
        Settle();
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
