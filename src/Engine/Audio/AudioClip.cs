// A sound asset: sample frames at a frequency, one sample per channel each. A clip made from a WAV
// keeps the file (the sound device loads it as it is) and decodes its samples to floats only when
// GetData asks for them.
using System.Buffers.Binary;

namespace Engine;

[TemplateAsset]
public sealed class AudioClip : EngineObject
{
    float[]? _data;

    AudioClip(string name, int samples, int channels, int frequency, SoundAsset? sound)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        Sound = sound;
    }

    /// <summary>Sample frames.</summary>
    public int Samples { get; }
    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>Seconds.</summary>
    public float Length => Frequency > 0 ? Samples / (float)Frequency : 0f;

    /// <summary>The WAV the clip was made from (null for a clip made by Create).</summary>
    public SoundAsset? Sound { get; }

    /// <summary>Bumped by SetData, so a sound device loads the clip again.</summary>
    internal int Version { get; private set; }

    /// <summary>The sound device's handle for this clip (0 before it is loaded).</summary>
    internal int DeviceHandle;
    internal int DeviceVersion;

    public static AudioClip FromSound(SoundAsset sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        return new AudioClip(sound.Name, sound.Samples, sound.Channels, sound.Frequency, sound);
    }

    /// <summary>A clip from PCM WAV bytes; null (logged) when they are not one.</summary>
    public static AudioClip? FromWav(string name, byte[] wav)
    {
        var s = SoundAsset.FromWav(name, wav);
        return s == null ? null : FromSound(s);
    }

    /// <summary>A silent clip of the given size, to be filled with SetData.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0 || channels <= 0 || frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), "a clip needs a non-negative length, channels and a frequency");
        return new AudioClip(name, lengthSamples, channels, frequency, null) { _data = new float[lengthSamples * channels] };
    }

    /// <summary>Copies interleaved samples (-1..1) from sample frame <paramref name="offsetSamples"/> into <paramref name="data"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        var all = Decoded();
        long start = (long)offsetSamples * Channels;
        if (offsetSamples < 0 || start > all.Length) return false;
        int n = (int)Math.Min(data.Length, all.Length - start);
        Array.Copy(all, start, data, 0, n);
        return true;
    }

    /// <summary>Writes interleaved samples from sample frame <paramref name="offsetSamples"/> on (clipped to the clip's length).</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        var all = Decoded();
        long start = (long)offsetSamples * Channels;
        if (offsetSamples < 0 || start > all.Length) return false;
        int n = (int)Math.Min(data.Length, all.Length - start);
        Array.Copy(data, 0, all, start, n);
        Version++;
        return true;
    }

    /// <summary>The clip as a 16-bit PCM WAV (the original bytes when it was made from one and not changed).</summary>
    public byte[] ToWav()
    {
        if (Sound != null && Version == 0) return Sound.WavBytes;
        var all = Decoded();
        var pcm = new short[all.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(all[i] * 32767f), -32768f, 32767f);
        return SoundAsset.EncodeWav16(pcm, Channels, Frequency);
    }

    float[] Decoded()
    {
        if (_data != null) return _data;
        var s = Sound!;
        var bytes = s.WavBytes.AsSpan(s.DataOffset, Math.Min(s.DataLength, s.WavBytes.Length - s.DataOffset));
        int count = Samples * Channels;
        var d = new float[count];
        if (s.BitsPerSample == 16)
            for (int i = 0; i < count && i * 2 + 1 < bytes.Length; i++) d[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(i * 2)..]) / 32768f;
        else
            for (int i = 0; i < count && i < bytes.Length; i++) d[i] = (bytes[i] - 128) / 128f;
        return _data = d;
    }

    protected override void OnObjectDestroyed() => AudioSystem.ReleaseClip(this);
}
