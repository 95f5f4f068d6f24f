using System.Buffers.Binary;
using System.Text;

namespace DemoServer;

/// <summary>The message ids of the demo game and the encoding of their bodies (little-endian;
/// positions in hundredths of a world unit; texts with the client's 1- or 3-byte length prefix).</summary>
public static class Wire
{
    /// <summary>Server: a text greeting, sent once a connection opens.</summary>
    public const uint GREETING = 1000;
    /// <summary>Client: log in (text name). Server answer: LOGIN_ANSWER.</summary>
    public const uint LOGIN = 1001;
    /// <summary>Server: i32 uid (0 = refused), text name or reason, i32 x, i32 z, i32 hp, i32 maxHp.</summary>
    public const uint LOGIN_ANSWER = 1002;
    /// <summary>Client: log out (empty). Server answer: LOGOUT_ANSWER (empty); the link stays open.</summary>
    public const uint LOGOUT = 1003;
    public const uint LOGOUT_ANSWER = 1004;
    /// <summary>Server: a unit appears: i32 uid, i32 kind, text name, i32 x, i32 z, i32 hp, i32 maxHp.</summary>
    public const uint APPEAR = 2000;
    /// <summary>Server: i32 uid, i32 x, i32 z (the unit walks there). Client: i32 x, i32 z (or uid, x, z) of
    /// the own player's walk.</summary>
    public const uint MOVE = 2001;
    /// <summary>Server: i32 uid (the unit is gone).</summary>
    public const uint DISAPPEAR = 2002;
    /// <summary>Client: i32 target uid, i32 skill.</summary>
    public const uint ATTACK = 3001;
    /// <summary>Server: i32 attacker, i32 target, i32 damage, i32 hp left, i32 skill.</summary>
    public const uint DAMAGE = 3002;
    /// <summary>Server: i32 uid, i32 killer (the unit dies; it disappears a little later).</summary>
    public const uint DEATH = 3003;
    public const uint HEARTBEAT = 10099;

    /// <summary>Unit kinds of APPEAR.</summary>
    public const int KIND_PLAYER = 1, KIND_MONSTER = 2, KIND_BOT = 3;

    public static int Hundredths(float v) => (int)MathF.Round(v * 100f);

    /// <summary>A text as the client's WriteString writes it (1- or 3-byte length prefix).</summary>
    public static byte[] StringBody(string text)
    {
        var w = new Writer();
        w.Text(text);
        return w.ToArray();
    }

    /// <summary>Builds one body.</summary>
    public sealed class Writer
    {
        readonly MemoryStream m_stream = new();
        public Writer Int(int v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, v);
            m_stream.Write(b);
            return this;
        }
        public Writer Text(string text)
        {
            var utf8 = Encoding.UTF8.GetBytes(text);
            if (utf8.Length > ushort.MaxValue) throw new ArgumentException("text too long", nameof(text));
            if (utf8.Length <= 254) m_stream.WriteByte((byte)utf8.Length);
            else
            {
                m_stream.WriteByte(0xFF);
                m_stream.WriteByte((byte)utf8.Length);
                m_stream.WriteByte((byte)(utf8.Length >> 8));
            }
            m_stream.Write(utf8);
            return this;
        }
        public byte[] ToArray() => m_stream.ToArray();
    }

    /// <summary>Reads one body; every read past its end fails the whole read (TryX returns false).</summary>
    public ref struct Reader(ReadOnlySpan<byte> body)
    {
        readonly ReadOnlySpan<byte> m_body = body;
        int m_at;

        public readonly int Remaining => m_body.Length - m_at;

        public bool TryInt(out int v)
        {
            v = 0;
            if (Remaining < 4) return false;
            v = BinaryPrimitives.ReadInt32LittleEndian(m_body[m_at..]);
            m_at += 4;
            return true;
        }

        public bool TryText(out string text)
        {
            text = "";
            if (Remaining < 1) return false;
            int n = m_body[m_at];
            int head = 1;
            if (n == 0xFF)
            {
                if (Remaining < 3) return false;
                n = m_body[m_at + 1] | (m_body[m_at + 2] << 8);
                head = 3;
            }
            if (Remaining < head + n) return false;
            try { text = new UTF8Encoding(false, true).GetString(m_body.Slice(m_at + head, n)); }
            catch (DecoderFallbackException) { return false; }
            m_at += head + n;
            return true;
        }
    }
}
