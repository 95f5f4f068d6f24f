/*
 * Measures writing and reading one fixed 200-byte message through the byte buffer classes and by
 * hand on an array. Write defines the field order; EncodeReference, Decode and DecodeReference
 * repeat it and must change with it. Setup fills m_received and m_array, which the two decoders
 * then read, and refuses to run unless both hold the same bytes. The decoders add up what they
 * read, so that the reads have a used result.
 */
using System.Buffers.Binary;
using System.Text;
using BenchmarkDotNet.Attributes;

namespace Client.Bench;

/// <summary>Encoding and decoding a typical 200-byte message body, beside the same fields written
/// and read with BinaryPrimitives on a plain byte array (the reference); and the encoding with a
/// buffer popped from and pushed back to the pool. Bytes per second = 200 / mean time.</summary>
[MemoryDiagnoser]
public class MessageBufferBench
{
    const string Name = "玩家名字-PlayerName-0123456789"; // 34 UTF-8 bytes
    readonly CByteBufferPool m_pool = new();
    CDataPackage m_received = null!;
    readonly CByteBuffer m_buffer = new();
    /// <summary>
    /// Filled by EncodeReference, which Setup calls, so DecodeReference has its input even when it
    /// is the only benchmark run. The 56 spare bytes are never compared.
    /// </summary>
    readonly byte[] m_array = new byte[256];

    public const int MessageBytes = 200;

    [GlobalSetup]
    public void Setup()
    {
        // EncodePooled pops from this pool, so it is initialised before any benchmark runs.
        m_pool.initPool();
        m_received = new CDataPackage();
        Write(m_received);
        if (m_received.GetSize() != MessageBytes) throw new InvalidOperationException("message is " + m_received.GetSize() + " bytes");
        if (EncodeReference() != MessageBytes) throw new InvalidOperationException("reference message is " + EncodeReference() + " bytes");
        // Compares every byte, so a field written in another order, width or byte order stops the
        // run instead of giving an unfair comparison.
        if (!m_array.AsSpan(0, MessageBytes).SequenceEqual(m_received.ToBytes())) throw new InvalidOperationException("the reference writes other bytes");
    }

    // 200 bytes: a header of ids, a name, positions, 12 item slots and a few flags.
    static void Write(CByteBuffer b)
    {
        // Ids take 4 + 4 + 8 + 8 = 24 bytes. The first long is 2^53 + 1, which a double cannot
        // hold exactly.
        b.WriteUInt(123456789); b.WriteInt(-42); b.WriteLong2(9007199254740993); b.WriteULong2(77);
        // One length byte and 34 bytes of text, which brings the total to 59.
        b.WriteString(Name);
        b.WriteFloat(12.5f); b.WriteFloat(-3.25f); b.WriteFloat(100f); b.WriteDouble(0.5);
        // The slot count takes a single byte here; with the 20 bytes of floats and double before
        // it the total is 80.
        b.WriteSize(12);
        // Each slot is 2 + 4 + 1 = 7 bytes, so twelve add 84 and bring the total to 164.
        for (int i = 0; i < 12; i++) { b.WriteUShort((ushort)i); b.WriteInt(i * 1000); b.WriteByte((uint)i); }
        // This line adds 14 bytes and the next 22, which ends at exactly 200.
        b.WriteShort(7); b.WriteShort(8); b.WriteSByte(-1); b.WriteByte(1); b.WriteUInt(5); b.WriteUInt(6);
        b.WriteUShort(9); b.WriteUShort(10); b.WriteUInt(11); b.WriteLong2(12); b.WriteInt(13); b.WriteShort(14);
    }

    [Benchmark]
    public int Encode()
    {
        var b = m_buffer;
        // The same buffer is written on each call, so it has to be emptied first for the size to
        // come out as 200.
        b.Clear();
        Write(b);
        return b.GetSize();
    }

    [Benchmark]
    public int EncodeReference()
    {
        var a = m_array;
        int p = 0;
        BinaryPrimitives.WriteUInt32LittleEndian(a.AsSpan(p), 123456789); p += 4;
        BinaryPrimitives.WriteInt32LittleEndian(a.AsSpan(p), -42); p += 4;
        BinaryPrimitives.WriteInt64LittleEndian(a.AsSpan(p), 9007199254740993); p += 8;
        BinaryPrimitives.WriteUInt64LittleEndian(a.AsSpan(p), 77); p += 8;
        // The text goes one byte ahead, because its length is known only after encoding; the
        // length byte is then filled in behind it. One byte is enough for up to 255 bytes of text.
        int n = Encoding.UTF8.GetBytes(Name, a.AsSpan(p + 1));
        a[p] = (byte)n; p += 1 + n;
        // Floats and doubles are big-endian while the integers are little-endian; the comparison
        // in Setup holds the reference to this mix.
        BinaryPrimitives.WriteSingleBigEndian(a.AsSpan(p), 12.5f); p += 4;
        BinaryPrimitives.WriteSingleBigEndian(a.AsSpan(p), -3.25f); p += 4;
        BinaryPrimitives.WriteSingleBigEndian(a.AsSpan(p), 100f); p += 4;
        BinaryPrimitives.WriteDoubleBigEndian(a.AsSpan(p), 0.5); p += 8;
        a[p++] = 12;
        for (int i = 0; i < 12; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(a.AsSpan(p), (ushort)i); p += 2;
            BinaryPrimitives.WriteInt32LittleEndian(a.AsSpan(p), i * 1000); p += 4;
            a[p++] = (byte)i;
        }
        BinaryPrimitives.WriteInt16LittleEndian(a.AsSpan(p), 7); p += 2;
        BinaryPrimitives.WriteInt16LittleEndian(a.AsSpan(p), 8); p += 2;
        // 0xFF is the signed byte -1 of Write.
        a[p++] = 0xFF; a[p++] = 1;
        BinaryPrimitives.WriteUInt32LittleEndian(a.AsSpan(p), 5); p += 4;
        BinaryPrimitives.WriteUInt32LittleEndian(a.AsSpan(p), 6); p += 4;
        BinaryPrimitives.WriteUInt16LittleEndian(a.AsSpan(p), 9); p += 2;
        BinaryPrimitives.WriteUInt16LittleEndian(a.AsSpan(p), 10); p += 2;
        BinaryPrimitives.WriteUInt32LittleEndian(a.AsSpan(p), 11); p += 4;
        BinaryPrimitives.WriteInt64LittleEndian(a.AsSpan(p), 12); p += 8;
        BinaryPrimitives.WriteInt32LittleEndian(a.AsSpan(p), 13); p += 4;
        BinaryPrimitives.WriteInt16LittleEndian(a.AsSpan(p), 14); p += 2;
        return p;
    }

    [Benchmark]
    public int EncodePooled()
    {
        // Nothing clears the buffer here, so the pool has to hand it out empty.
        var b = m_pool.popByteBuffer();
        Write(b);
        // The size is read before the push, since the buffer belongs to the pool afterwards.
        int n = b.GetSize();
        m_pool.pushByteBuffer(b);
        return n;
    }

    [Benchmark]
    public long Decode()
    {
        var b = m_received;
        // The same package is read on each call, so reading has to go back to its start first.
        b.Reset();
        // C# has no addition of long and ulong, hence the cast.
        long sum = b.ReadUInt() + b.ReadInt() + b.ReadLong2() + (long)b.ReadULong2();
        sum += b.ReadString().Length;
        // The fractions are added before the cast: 12.5 - 3.25 + 100 + 0.5 = 109.75, which adds
        // 109.
        sum += (long)(b.ReadFloat() + b.ReadFloat() + b.ReadFloat() + b.ReadDouble());
        uint n = b.ReadSize();
        for (int i = 0; i < n; i++) sum += b.ReadUShort() + b.ReadInt() + b.ReadByte();
        sum += b.ReadShort() + b.ReadShort() + b.ReadSByte() + b.ReadByte() + b.ReadUInt() + b.ReadUInt();
        sum += b.ReadUShort() + b.ReadUShort() + b.ReadUInt() + b.ReadLong2() + b.ReadInt() + b.ReadShort();
        return sum;
    }

    [Benchmark]
    public long DecodeReference()
    {
        ReadOnlySpan<byte> a = m_array;
        int p = 0;
        long sum = BinaryPrimitives.ReadUInt32LittleEndian(a[p..]); p += 4;
        sum += BinaryPrimitives.ReadInt32LittleEndian(a[p..]); p += 4;
        sum += BinaryPrimitives.ReadInt64LittleEndian(a[p..]); p += 8;
        sum += (long)BinaryPrimitives.ReadUInt64LittleEndian(a[p..]); p += 8;
        int len = a[p++];
        // The 34 bytes decode to 26 characters, and it is the 26 that is added, as in Decode.
        sum += Encoding.UTF8.GetString(a.Slice(p, len)).Length; p += len;
        float f1 = BinaryPrimitives.ReadSingleBigEndian(a[p..]); p += 4;
        float f2 = BinaryPrimitives.ReadSingleBigEndian(a[p..]); p += 4;
        float f3 = BinaryPrimitives.ReadSingleBigEndian(a[p..]); p += 4;
        double d = BinaryPrimitives.ReadDoubleBigEndian(a[p..]); p += 8;
        sum += (long)(f1 + f2 + f3 + d);
        int n = a[p++];
        for (int i = 0; i < n; i++)
        {
            sum += BinaryPrimitives.ReadUInt16LittleEndian(a[p..]); p += 2;
            sum += BinaryPrimitives.ReadInt32LittleEndian(a[p..]); p += 4;
            sum += a[p++];
        }
        sum += BinaryPrimitives.ReadInt16LittleEndian(a[p..]); p += 2;
        sum += BinaryPrimitives.ReadInt16LittleEndian(a[p..]); p += 2;
        // Without the sbyte cast the stored 0xFF would add 255 instead of -1.
        sum += (sbyte)a[p++]; sum += a[p++];
        sum += BinaryPrimitives.ReadUInt32LittleEndian(a[p..]); p += 4;
        sum += BinaryPrimitives.ReadUInt32LittleEndian(a[p..]); p += 4;
        sum += BinaryPrimitives.ReadUInt16LittleEndian(a[p..]); p += 2;
        sum += BinaryPrimitives.ReadUInt16LittleEndian(a[p..]); p += 2;
        sum += BinaryPrimitives.ReadUInt32LittleEndian(a[p..]); p += 4;
        sum += BinaryPrimitives.ReadInt64LittleEndian(a[p..]); p += 8;
        sum += BinaryPrimitives.ReadInt32LittleEndian(a[p..]); p += 4;
        sum += BinaryPrimitives.ReadInt16LittleEndian(a[p..]); p += 2;
        return sum;
    }
}
