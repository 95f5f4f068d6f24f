// Synthesised 16-bit mono sounds.
using Engine;

namespace ContentBuilder.Generators;

public static class Sounds
{
    public const int Rate = 22050;

    /// <summary>A tone sweeping from f0 to f1 Hz with a short attack and an exponential decay.</summary>
    public static byte[] Sweep(float seconds, float f0, float f1, float volume = 0.5f)
    {
        int n = (int)(seconds * Rate);
        var s = new short[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            phase += 2 * Math.PI * (f0 + (f1 - f0) * t) / Rate;
            float env = MathF.Min(1f, i / (Rate * 0.005f)) * MathF.Exp(-4f * t);
            s[i] = (short)(Math.Sin(phase) * env * volume * short.MaxValue);
        }
        return SoundAsset.EncodeWav16(s, 1, Rate);
    }

    /// <summary>Decaying noise (a hit or a footstep), from a fixed-seed generator.</summary>
    public static byte[] Noise(float seconds, float volume = 0.4f, uint seed = 12345)
    {
        int n = (int)(seconds * Rate);
        var s = new short[n];
        uint x = seed;
        float low = 0;
        for (int i = 0; i < n; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float white = (x & 0xFFFF) / 32768f - 1f;
            low += (white - low) * 0.3f;
            s[i] = (short)(low * MathF.Exp(-8f * i / n) * volume * short.MaxValue);
        }
        return SoundAsset.EncodeWav16(s, 1, Rate);
    }

    /// <summary>A soft looping tune: notes of <paramref name="melody"/> (Hz, 0 a rest), each
    /// <paramref name="noteSeconds"/> long with its own attack and decay.</summary>
    public static byte[] Tune(float[] melody, float noteSeconds, float volume = 0.3f)
    {
        int per = (int)(noteSeconds * Rate);
        var s = new short[per * melody.Length];
        for (int k = 0; k < melody.Length; k++)
        {
            if (melody[k] <= 0f) continue;
            double phase = 0;
            for (int i = 0; i < per; i++)
            {
                phase += 2 * Math.PI * melody[k] / Rate;
                float env = MathF.Min(1f, i / (Rate * 0.01f)) * MathF.Exp(-3f * i / per);
                double v = Math.Sin(phase) + 0.3 * Math.Sin(2 * phase);
                s[k * per + i] = (short)(v / 1.3 * env * volume * short.MaxValue);
            }
        }
        return SoundAsset.EncodeWav16(s, 1, Rate);
    }
}
