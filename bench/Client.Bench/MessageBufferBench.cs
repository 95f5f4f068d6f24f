using BenchmarkDotNet.Attributes;

namespace Client.Bench;

/// <summary>Encoding and decoding a typical 200-byte message body with pooled buffers.
/// Bytes per second = 200 / mean time.</summary>
[MemoryDiagnoser]
public class MessageBufferBench
{
    const string Name = "玩家名字-PlayerName-0123456789"; // 34 UTF-8 bytes
    readonly CByteBufferPool m_pool = new();
    CDataPackage m_received = null!;

    public const int MessageBytes = 200;

    [GlobalSetup]
    public void Setup()
    {
        m_pool.initPool();
        m_received = new CDataPackage();
        Write(m_received);
        if (m_received.GetSize() != MessageBytes) throw new InvalidOperationException("message is " + m_received.GetSize() + " bytes");
    }

    // 200 bytes: a header of ids, a name, positions, 12 item slots and a few flags.
    static void Write(CByteBuffer b)
    {
        b.WriteUInt(123456789); b.WriteInt(-42); b.WriteLong2(9007199254740993); b.WriteULong2(77);
        b.WriteString(Name);
        b.WriteFloat(12.5f); b.WriteFloat(-3.25f); b.WriteFloat(100f); b.WriteDouble(0.5);
        b.WriteSize(12);
        for (int i = 0; i < 12; i++) { b.WriteUShort((ushort)i); b.WriteInt(i * 1000); b.WriteByte((uint)i); }
        b.WriteShort(7); b.WriteShort(8); b.WriteSByte(-1); b.WriteByte(1); b.WriteUInt(5); b.WriteUInt(6);
        b.WriteUShort(9); b.WriteUShort(10); b.WriteUInt(11); b.WriteLong2(12); b.WriteInt(13); b.WriteShort(14);
    }

    [Benchmark]
    public int Encode()
    {
        var b = m_pool.popByteBuffer();
        Write(b);
        int n = b.GetSize();
        m_pool.pushByteBuffer(b);
        return n;
    }

    [Benchmark]
    public long Decode()
    {
        var b = m_received;
        b.Reset();
        long sum = b.ReadUInt() + b.ReadInt() + b.ReadLong2() + (long)b.ReadULong2();
        sum += b.ReadString().Length;
        sum += (long)(b.ReadFloat() + b.ReadFloat() + b.ReadFloat() + b.ReadDouble());
        uint n = b.ReadSize();
        for (int i = 0; i < n; i++) sum += b.ReadUShort() + b.ReadInt() + b.ReadByte();
        sum += b.ReadShort() + b.ReadShort() + b.ReadSByte() + b.ReadByte() + b.ReadUInt() + b.ReadUInt();
        sum += b.ReadUShort() + b.ReadUShort() + b.ReadUInt() + b.ReadLong2() + b.ReadInt() + b.ReadShort();
        return sum;
    }
}
