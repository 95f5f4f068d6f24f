/*
 * Pins down the byte format and the cursor rules of CByteBuffer. Integers are little-endian,
 * floats and doubles big-endian, and strings and sizes start with a prefix that widens with the
 * value. One cursor serves reads and writes, so a test that reads what it has just written calls
 * Reset first or builds a second buffer from ToBytes. A buffer built from bytes can be read but
 * not written, and misuse shows up as CByteBufferException.
 */
namespace Client.Tests.Net;

public class CByteBufferTests
{
    /// <summary>
    /// Gives each case a fresh buffer, so neither cursor nor contents carry over between rows.
    /// </summary>
    static byte[] Bytes(Action<CByteBuffer> write)
    {
        var b = new CByteBuffer();
        write(b);
        return b.ToBytes();
    }

    static string Hex(byte[] b) => Convert.ToHexString(b);

    /// <summary>
    /// Each row holds a label, a write and the expected bytes in hex. A size up to 254 takes one
    /// byte. From 255 to 65534 it is FF plus 16 bits, and from 65535 on it is FF, FFFF and 32 bits,
    /// because FFFF in the middle field announces the wider one. So 65535 becomes FF FFFF FFFF0000.
    /// </summary>
    public static TheoryData<string, Action<CByteBuffer>, string> Writers => new()
    {
        { "byte low bits", b => b.WriteByte(0x1FF), "FF" },
        { "sbyte -1", b => b.WriteSByte(-1), "FF" },
        { "sbyte low bits", b => b.WriteSByte(0x180), "80" },
        { "short", b => b.WriteShort(-2), "FEFF" },
        { "ushort", b => b.WriteUShort(0x1234), "3412" },
        { "int 1", b => b.WriteInt(1), "01000000" },
        { "uint", b => b.WriteUInt(0xC0074346), "464307C0" },
        { "long text -1", b => b.WriteLong("-1"), "FFFFFFFFFFFFFFFF" },
        { "long text with blanks", b => b.WriteLong("  +258 "), "0201000000000000" },
        { "long text absent", b => b.WriteLong(null), "0000000000000000" },
        { "ulong text max", b => b.WriteULong("18446744073709551615"), "FFFFFFFFFFFFFFFF" },
        { "long2", b => b.WriteLong2(0x0102030405060708), "0807060504030201" },
        { "ulong2", b => b.WriteULong2(0x8000000000000001), "0100000000000080" },
        { "float 1.0 big-endian", b => b.WriteFloat(1.0f), "3F800000" },
        { "double 1.0 big-endian", b => b.WriteDouble(1.0), "3FF0000000000000" },
        { "empty string", b => b.WriteString(""), "00" },
        { "absent string", b => b.WriteString(null), "00" },
        { "utf-8 string", b => b.WriteString("中a"), "04E4B8AD61" },
        { "bytes without length", b => b.WriteBytes([1, 2, 3]), "010203" },
        { "size 0", b => b.WriteSize(0), "00" },
        { "size 254", b => b.WriteSize(254), "FE" },
        { "size 255", b => b.WriteSize(255), "FFFF00" },
        { "size 65534", b => b.WriteSize(65534), "FFFEFF" },
        { "size 65535", b => b.WriteSize(65535), "FFFFFFFFFF0000" },
        { "size max", b => b.WriteSize(int.MaxValue), "FFFFFFFFFFFF7F" },
    };

    /// <summary>
    /// The label goes into the failure message, since a delegate says nothing about which row
    /// failed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writers))]
    public void Writers_produce_exact_bytes(string name, Action<CByteBuffer> write, string hex) =>
        Assert.True(Hex(Bytes(write)) == hex, $"{name}: {Hex(Bytes(write))} != {hex}");

    [Theory]
    [InlineData(254, 1)]
    [InlineData(255, 3)]
    [InlineData(65534, 3)]
    [InlineData(65535, 7)]
    [InlineData(0x7FFFFFFF, 7)]
    public void Size_field_round_trips_and_reports_its_width(int v, int width)
    {
        var b = new CByteBuffer();
        // The returned width must equal the distance the cursor moved: 1, 3 or 7 bytes. Reset then
        // brings the cursor back so that the same field can be read.
        Assert.Equal(width, b.WriteSize(v));
        Assert.Equal(width, b.GetSize());
        b.Reset();
        Assert.Equal((uint)v, b.ReadSize());
    }

    /// <summary>
    /// Strings share the first two steps of the size prefix but have no 32-bit step, so FFFF is
    /// here a real length: 65535 bytes of text follow FFFFFF.
    /// </summary>
    [Theory]
    [InlineData(254, "FE")]
    [InlineData(255, "FFFF00")]
    [InlineData(65535, "FFFFFF")]
    public void String_prefix_changes_at_its_limits(int n, string prefix)
    {
        var text = new string('x', n);
        var bytes = Bytes(b => b.WriteString(text));
        Assert.Equal(prefix.Length / 2 + n, bytes.Length);
        Assert.StartsWith(prefix, Hex(bytes[..(prefix.Length / 2)]));
        var r = new CByteBuffer(bytes);
        Assert.Equal(text, r.ReadString());
    }

    [Theory]
    [InlineData(84, "FC")]      // 252 bytes: the longest text the one-pass writer takes
    [InlineData(85, "FFFF00")]  // 255 bytes
    public void Multibyte_texts_at_the_prefix_limit(int chars, string prefix)
    {
        // The character takes three bytes in UTF-8, so 84 of them make 252 bytes and a one-byte
        // prefix, while 85 make 255 and need three. The prefix counts bytes, not characters.
        var text = string.Concat(Enumerable.Repeat("玩", chars));
        var b = new CByteBuffer();
        // A byte in front puts the string at offset 1, so a prefix written at the start of the
        // array instead of at the cursor would show.
        b.WriteByte(7);
        b.WriteString(text);
        var bytes = b.ToBytes();
        Assert.Equal(1 + prefix.Length / 2 + chars * 3, bytes.Length);
        Assert.StartsWith("07" + prefix, Hex(bytes));
        var r = new CByteBuffer(bytes);
        Assert.Equal(7u, r.ReadByte());
        Assert.Equal(text, r.ReadString());
    }

    [Fact]
    public void Writes_across_the_growth_of_the_array_and_reads_across_its_end()
    {
        // Each round adds 4 + 1 + 8 = 13 bytes, 1950 in all. As 13 is odd, the values meet any
        // growth limit at shifting offsets.
        var b = new CByteBuffer();
        var expected = new List<byte>();
        for (int i = 0; i < 150; i++)
        {
            b.WriteInt(i * 1_000_003);
            expected.AddRange(BitConverter.GetBytes(i * 1_000_003));
            b.WriteByte((uint)i);
            expected.Add((byte)i);
            b.WriteDouble(i + 0.25);
            // BitConverter gives little-endian bytes on the usual platforms, so the double is
            // reversed to match the buffer's big-endian form.
            expected.AddRange(BitConverter.GetBytes(i + 0.25).Reverse());
        }
        Assert.Equal(expected.ToArray(), b.ToBytes());
        b.Reset();
        for (int i = 0; i < 150; i++)
        {
            Assert.Equal(i * 1_000_003, b.ReadInt());
            Assert.Equal((uint)i, b.ReadByte());
            Assert.Equal(i + 0.25, b.ReadDouble());
        }
        Assert.Throws<CByteBufferException>(() => b.ReadByte());
    }

    [Fact]
    public void Values_that_no_reader_could_parse_are_refused_and_write_nothing()
    {
        var b = new CByteBuffer();
        Assert.Throws<CByteBufferException>(() => b.WriteSize(-1));
        Assert.Throws<CByteBufferException>(() => b.WriteString(new string('x', 65536)));
        // 21846 characters of three bytes are 65538, past the 65535 a string prefix can hold,
        // although the character count alone would fit.
        Assert.Throws<CByteBufferException>(() => b.WriteString(new string('中', 21846))); // 65538 bytes
        Assert.Throws<CByteBufferException>(() => b.WriteLong("12x"));
        // One more than the largest signed 64-bit value. It must be refused and not wrapped to a
        // negative number.
        Assert.Throws<CByteBufferException>(() => b.WriteLong("9223372036854775808"));
        Assert.Throws<CByteBufferException>(() => b.WriteULong("-1"));
        // Cursor and contents are both still empty, so a refused write leaves behind neither a
        // prefix nor part of a value.
        Assert.Equal(0, b.GetSize());
        Assert.Empty(b.ToBytes());
    }

    [Fact]
    public void Readers_give_back_what_the_writers_wrote()
    {
        var w = new CByteBuffer();
        w.WriteByte(200); w.WriteSByte(-100); w.WriteShort(-30000); w.WriteUShort(60000);
        w.WriteInt(int.MinValue); w.WriteUInt(uint.MaxValue); w.WriteLong("-9223372036854775808");
        w.WriteULong("18446744073709551615"); w.WriteLong2(-5); w.WriteULong2(ulong.MaxValue);
        w.WriteFloat(-2.5f); w.WriteDouble(Math.PI); w.WriteString("héllo"); w.WriteSize(70000);
        // The bytes carry no type marks, so the reads below must follow the writes in the same
        // order and with the same types. One wrong width would shift every later value.
        var r = new CByteBuffer(w.ToBytes());
        Assert.Equal(200u, r.ReadByte());
        Assert.Equal(-100, r.ReadSByte());
        Assert.Equal(-30000, r.ReadShort());
        Assert.Equal(60000, r.ReadUShort());
        Assert.Equal(int.MinValue, r.ReadInt());
        Assert.Equal(uint.MaxValue, r.ReadUInt());
        // ReadLong and ReadULong return decimal text, whereas the variants ending in 2 return
        // numbers. Both forms take eight bytes.
        Assert.Equal("-9223372036854775808", r.ReadLong());
        Assert.Equal("18446744073709551615", r.ReadULong());
        Assert.Equal(-5, r.ReadLong2());
        Assert.Equal(ulong.MaxValue, r.ReadULong2());
        Assert.Equal(-2.5f, r.ReadFloat());
        Assert.Equal(Math.PI, r.ReadDouble());
        Assert.Equal("héllo", r.ReadString());
        Assert.Equal(70000u, r.ReadSize());
        Assert.Throws<CByteBufferException>(() => r.ReadByte());
    }

    [Fact]
    public void Minus_one_reads_as_signed_and_unsigned_text()
    {
        // Eight FF bytes are read twice, with Reset between: as signed they are -1, as unsigned
        // 2^64 - 1.
        var r = new CByteBuffer(Bytes(b => b.WriteLong("-1")));
        Assert.Equal("-1", r.ReadLong());
        r.Reset();
        Assert.Equal("18446744073709551615", r.ReadULong());
    }

    [Fact]
    public void Float_bit_patterns_survive_including_nan_payloads()
    {
        float nan = BitConverter.Int32BitsToSingle(0x7FC01234);
        double dnan = BitConverter.Int64BitsToDouble(0x7FF8000000ABCDEF);
        var r = new CByteBuffer(Bytes(b => { b.WriteFloat(nan); b.WriteDouble(dnan); }));
        // Compared as bits, because an equality test on floats treats two NaN values as equal
        // whatever their payload.
        Assert.Equal(0x7FC01234, BitConverter.SingleToInt32Bits(r.ReadFloat()));
        Assert.Equal(0x7FF8000000ABCDEF, BitConverter.DoubleToInt64Bits(r.ReadDouble()));
    }

    /// <summary>
    /// C3 opens a two-byte sequence, but b cannot continue it, so only C3 is replaced and b
    /// survives. The leading 3 counts raw bytes, not decoded characters.
    /// </summary>
    [Fact]
    public void Malformed_utf8_becomes_replacement_characters() =>
        Assert.Equal("a\uFFFDb", new CByteBuffer([3, (byte)'a', 0xC3, (byte)'b']).ReadString());

    /// <summary>
    /// Each row stops inside a field: three of four bytes of an int, two of five promised text
    /// bytes, one of two length bytes after FF, and two of four after FF FFFF.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "int")]
    [InlineData(new byte[] { 5, 1, 2 }, "string body")]
    [InlineData(new byte[] { 0xFF, 1 }, "string 16-bit length")]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 1, 2 }, "size 32-bit")]
    public void Reads_past_the_end_are_errors(byte[] data, string what)
    {
        var r = new CByteBuffer(data);
        // Both string rows fall to the default branch, since the data alone decides which part of
        // the string is cut short.
        Action read = what switch
        {
            "int" => () => r.ReadInt(),
            "size 32-bit" => () => r.ReadSize(),
            _ => () => r.ReadString(),
        };
        Assert.Throws<CByteBufferException>(read);
    }

    [Fact]
    public void ReadBytes_returns_what_is_left_when_fewer_than_asked()
    {
        var r = new CByteBuffer([1, 2, 3, 4, 5, 6]);
        // Takes two of the six bytes, so a request for ten yields the other four. Unlike the
        // fixed-width reads, ReadBytes shortens its result instead of throwing, and it gives an
        // empty array at the end or for a negative count.
        r.ReadShort();
        Assert.Equal(new byte[] { 3, 4, 5, 6 }, r.ReadBytes(10));
        Assert.Empty(r.ReadBytes(10));
        Assert.Empty(r.ReadBytes(-1));
    }

    [Fact]
    public void WriteNumPos_patches_and_leaves_the_cursor_behind_the_patch()
    {
        var b = new CByteBuffer();
        b.WriteBytes(new byte[10]);
        // Writes 7 as 16 bits at offset 2 and leaves the cursor at 4. GetSize reports that cursor,
        // while ToBytes still returns all ten bytes. Code that patches a field in the middle must
        // allow for the moved cursor.
        b.writeNumPos(2, 7);
        Assert.Equal(4, b.GetSize());
        Assert.Equal("00000700000000000000", Hex(b.ToBytes()));
    }

    [Fact]
    public void Writes_overwrite_in_place_and_a_gap_after_clear_reads_as_zeros()
    {
        var b = new CByteBuffer();
        b.WriteInt(-1); b.WriteInt(-1);
        b.Reset();
        // Reset moves only the cursor, so this replaces two of the eight FF bytes and the other
        // six stay part of the contents. Clear, below, drops the contents as well.
        b.WriteShort(0);
        Assert.Equal("0000FFFFFFFFFFFF", Hex(b.ToBytes()));
        b.Clear();
        Assert.Empty(b.ToBytes());
        b.writeNumPos(4, 0x0102); // stale bytes of the earlier use must not reappear in the gap
        Assert.Equal("000000000201", Hex(b.ToBytes()));
    }

    [Fact]
    public void CopyBytes_reads_from_the_start_and_appends_at_the_target_cursor()
    {
        var src = new CByteBuffer();
        src.WriteBytes([1, 2, 3, 4, 5]);
        var dst = new CByteBuffer();
        dst.WriteByte(9);
        // The source cursor stands at 5, yet the copy starts at byte 0 and leaves it at 3. The
        // next call asks for 100 and gets the five there are, again from the start.
        src.CopyBytes(dst, 3);
        Assert.Equal("09010203", Hex(dst.ToBytes()));
        Assert.Equal(3, src.GetSize());
        src.CopyBytes(dst, 100);
        Assert.Equal("090102030102030405", Hex(dst.ToBytes()));
        Assert.Throws<CByteBufferException>(() => src.CopyBytes(new CByteBuffer([0]), 1));
    }

    [Fact]
    public void A_buffer_made_from_bytes_is_a_read_only_copy()
    {
        var data = new byte[] { 1, 0, 0, 0 };
        var r = new CByteBuffer(data);
        // Changes the caller's array after construction. ReadInt below must still see 1.
        data[0] = 9;
        Action<CByteBuffer>[] refused =
        [
            b => b.WriteByte(1), b => b.WriteSByte(1), b => b.WriteShort(1), b => b.WriteUShort(1),
            b => b.WriteInt(1), b => b.WriteUInt(1), b => b.WriteLong("1"), b => b.WriteLong2(1),
            b => b.WriteULong("1"), b => b.WriteULong2(1), b => b.WriteFloat(1), b => b.WriteDouble(1),
            b => b.WriteString("a"), b => b.WriteBytes([1]), b => b.WriteSize(1), b => b.writeNumPos(0, 1),
            b => b.Flush(), b => b.GetSize(), b => b.ToBytes(), b => b.BufferToString(), b => b.Clear(),
            b => new CByteBuffer().CopyBytes(b, 1),
        ];
        // GetSize and ToBytes are refused too, not just the writes. No refused call moves the
        // cursor, as the ReadInt that follows without a Reset finds the first value.
        foreach (var op in refused) Assert.Throws<CByteBufferException>(() => op(r));
        Assert.Equal(1, r.ReadInt());
        r.Reset();
        var dst = new CByteBuffer();
        r.CopyBytes(dst, 4); // a read-only buffer is a valid source
        Assert.Equal("01000000", Hex(dst.ToBytes()));
    }

    [Fact]
    public void A_closed_buffer_refuses_everything()
    {
        var b = new CByteBuffer();
        b.WriteInt(5);
        b.Close();
        // A second Close throws as well, and CopyBytes refuses a closed buffer both as source and
        // as target.
        Action<CByteBuffer>[] refused =
        [
            x => x.ReadByte(), x => x.ReadBytes(1), x => x.WriteInt(1), x => x.Reset(), x => x.Clear(),
            x => x.GetSize(), x => x.ToBytes(), x => x.Close(), x => x.CopyBytes(new CByteBuffer(), 1),
            x => new CByteBuffer().CopyBytes(x, 1),
        ];
        foreach (var op in refused) Assert.Throws<CByteBufferException>(() => op(b));
    }

    [Fact]
    public void BufferToString_logs_hex_pairs_each_followed_by_a_comma()
    {
        var lines = new List<string>();
        // The log event is shared by the whole process, so lines are filtered by level and by
        // their first byte. The finally block removes the hook, or it would go on collecting in
        // later tests.
        void Hook(string m, string s, Engine.LogType t) { if (t == Engine.LogType.Warning && m.StartsWith("0A")) lines.Add(m); }
        Engine.Debug.LogMessageReceived += Hook;
        try
        {
            var b = new CByteBuffer();
            b.WriteByte(0x0A); b.WriteByte(0xFF);
            b.Reset(); // the whole contents, whatever the cursor
            b.BufferToString();
        }
        finally { Engine.Debug.LogMessageReceived -= Hook; }
        Assert.Equal(["0A,FF,"], lines);
    }
}
