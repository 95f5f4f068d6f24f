// A sound carried as WAV bytes (RIFF, PCM), with the facts read from its header.
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Holds a WAV file's bytes together with the format and the position of its samples, so the
/// samples can be found without parsing again. FromWav walks the RIFF chunks and is the way to get
/// an instance, as the constructor is private; it logs and returns null on bad input. EncodeWav16
/// goes the other way, building a complete file from 16-bit samples.
/// </summary>
public sealed class SoundAsset
{
    public string Name { get; set; } = "";
    public byte[] WavBytes { get; }
    public int Channels { get; }
    public int Frequency { get; }
    public int BitsPerSample { get; }
    /// <summary>
    /// Index in WavBytes of the first sample byte, just past the data chunk's 8-byte header.
    /// </summary>
    public int DataOffset { get; }
    /// <summary>
    /// In bytes, not samples: 400 bytes of 16-bit stereo make 100 frames.
    /// </summary>
    public int DataLength { get; }

    SoundAsset(byte[] wav, int channels, int frequency, int bits, int dataOffset, int dataLength)
    {
        WavBytes = wav; Channels = channels; Frequency = frequency; BitsPerSample = bits; DataOffset = dataOffset; DataLength = dataLength;
    }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Samples => Channels > 0 && BitsPerSample > 0 ? DataLength / (Channels * BitsPerSample / 8) : 0;
    public float Length => Frequency > 0 ? Samples / (float)Frequency : 0f;

    /// <summary>Reads a PCM WAV; null with a logged error when it is not one.</summary>
    public static SoundAsset? FromWav(string name, byte[] wav)
    {
        var d = wav.AsSpan();
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            Debug.LogError($"Sound '{name}': not a WAV file");
            return null;
        }
        // Chunks start after the 12-byte RIFF header. The zeros mean no format chunk has been read
        // yet.
        int pos = 12, channels = 0, freq = 0, bits = 0, format = 0;
        while (pos + 8 <= d.Length)
        {
            int len = BinaryPrimitives.ReadInt32LittleEndian(d[(pos + 4)..]);
            // The sum is long so a huge length cannot wrap round. A chunk running past the end
            // stops the walk and is reported as truncated.
            if (len < 0 || pos + 8 + (long)len > d.Length) break;
            var id = d.Slice(pos, 4);
            // 16 bytes are needed because the last field read, bits per sample, sits at offset 14
            // and takes two.
            if (id.SequenceEqual("fmt "u8) && len >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(d[(pos + 8)..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d[(pos + 10)..]);
                freq = BinaryPrimitives.ReadInt32LittleEndian(d[(pos + 12)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d[(pos + 22)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Format 1 is PCM. A data chunk that comes before the format chunk is rejected
                // here too, since format is still 0.
                if (format != 1 || channels <= 0 || freq <= 0 || bits is not (8 or 16))
                {
                    Debug.LogError($"Sound '{name}': unsupported WAV format {format} ({channels} ch, {bits} bit)");
                    return null;
                }
                // The array is kept, not copied, so later changes to it by the caller show in
                // WavBytes.
                return new SoundAsset(wav, channels, freq, bits, pos + 8, len) { Name = name };
            }
            // Chunks are padded to an even size: a length of 5 advances 8 + 5 + 1 = 14 bytes.
            pos += 8 + len + (len & 1);
        }
        Debug.LogError($"Sound '{name}': truncated WAV file");
        return null;
    }

    /// <summary>A 16-bit PCM WAV of the given interleaved samples.</summary>
    public static byte[] EncodeWav16(ReadOnlySpan<short> samples, int channels, int frequency)
    {
        int dataLen = samples.Length * 2;
        // The header takes 44 bytes. The RIFF size leaves out its first 8, hence 36 + dataLen: 100
        // samples give 200 data bytes, a RIFF size of 236 and a file of 244.
        var b = new byte[44 + dataLen];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s); BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataLen);
        "WAVE"u8.CopyTo(s[8..]); "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        // Bytes per second, at two bytes a sample: 48000 Hz stereo gives 192000.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]); BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataLen);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return b;
    }
}
