// The frame of the game-hall pipe, both directions, little-endian: body length L, check word
// L ^ 0x12345678, a reserved word (0), then L bytes of enciphered payload. The payload is a
// command code, a data length N, N data bytes and four zero bytes; the greeting's payload is its
// text alone. The pipe key is a deployment setting (20 upper-case characters, 16 used).
using Client.Core.Configuration;
using System.Buffers.Binary;
using System.Text;

namespace DIVavuMsg;

public static class HallPipeFrame
{
    public const int HeaderSize = 12;
    public const uint CheckMask = 0x12345678;
    public const int MinBody = 16;
    public const int MaxBody = 65536;
    public const string Greeting = "DRVXZ WXXXAQ";

    /// <summary>Deployment setting of the pipe key.</summary>
    public const string KeySetting = DeploymentSettings.KeyHallPipeKey;

    /// <summary>The pipe key's bytes from the deployment settings.</summary>
    public static byte[] KeyFromSettings() => Encoding.ASCII.GetBytes(DeploymentSettings.Get(KeySetting));

    /// <summary>The payload of one command message.</summary>
    public static byte[] Payload(int cmd, byte[]? data)
    {
        data ??= [];
        var p = new byte[8 + data.Length + 4];
        BinaryPrimitives.WriteInt32LittleEndian(p, cmd);
        BinaryPrimitives.WriteInt32LittleEndian(p.AsSpan(4), data.Length);
        data.CopyTo(p, 8);
        return p;
    }

    /// <summary>The frame of an enciphered payload.</summary>
    public static byte[] Frame(byte[] payload, byte[] key)
    {
        var body = Crypter.Encrypt(payload, key);
        var frame = new byte[HeaderSize + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, body.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(frame.AsSpan(4), (uint)body.Length ^ CheckMask);
        body.CopyTo(frame, HeaderSize);
        return frame;
    }

    /// <summary>The body length a header announces; a length outside 16..65536 or a check word
    /// other than L ^ 0x12345678 (0 included) is refused.</summary>
    public static int BodyLength(ReadOnlySpan<byte> header)
    {
        int len = BinaryPrimitives.ReadInt32LittleEndian(header);
        uint check = BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
        if (len < MinBody || len > MaxBody || check != ((uint)len ^ CheckMask)) throw new PipeFailure("接收到的加密数据错误！");
        return len;
    }

    /// <summary>The command and data of a deciphered payload.</summary>
    public static (int Cmd, byte[] Data) Parse(byte[] payload)
    {
        if (payload.Length < 8) throw new PipeFailure("解密后的数据格式错误！");
        int cmd = BinaryPrimitives.ReadInt32LittleEndian(payload);
        int n = BinaryPrimitives.ReadInt32LittleEndian(payload.AsSpan(4));
        if (n < 0 || payload.Length - 8 < n) throw new PipeFailure("解密后的数据格式错误！");
        return (cmd, payload.AsSpan(8, n).ToArray());
    }
}
