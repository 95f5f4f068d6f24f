// Decodes a video into RGBA frames of a fixed size and rate through the ffmpeg program, which
// reads the file, address or piped bytes and writes raw frames (top row first) to its output.
// Without ffmpeg on the machine nothing decodes: Available is false and one warning says so.
// ReadFrame blocks until the next frame is there, so it runs on a worker (VideoPlayer) or in a
// test; Feed hands piped input to ffmpeg for a video that arrives as a stream.
using System.Diagnostics;
using System.Globalization;

namespace Engine;

public sealed class VideoDecoder : IDisposable
{
    static string? s_ffmpeg;
    static bool s_looked, s_warned;
    static readonly object s_gate = new();

    readonly Process _process;
    readonly Stream _output;
    bool _disposed;

    public int Width { get; }
    public int Height { get; }
    public float FrameRate { get; }
    public int FrameBytes => Width * Height * 4;

    /// <summary>True when the ffmpeg program is on the path.</summary>
    public static bool Available => Program() != null;

    static string? Program()
    {
        lock (s_gate)
        {
            if (s_looked) return s_ffmpeg;
            s_looked = true;
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                if (dir.Length == 0) continue;
                var candidate = Path.Combine(dir, "ffmpeg");
                if (File.Exists(candidate)) { s_ffmpeg = candidate; break; }
            }
            return s_ffmpeg;
        }
    }

    /// <summary>Logs once that videos are skipped because ffmpeg is missing.</summary>
    internal static void WarnMissing()
    {
        lock (s_gate)
        {
            if (s_warned) return;
            s_warned = true;
        }
        Debug.LogWarning("Video: the ffmpeg program is not installed; videos are skipped");
    }

    VideoDecoder(Process process, int width, int height, float rate)
    {
        _process = process;
        _output = process.StandardOutput.BaseStream;
        Width = width;
        Height = height;
        FrameRate = rate;
    }

    /// <summary>Starts decoding <paramref name="input"/> (a file path or a web address; null reads
    /// the bytes given to <see cref="Feed"/>) scaled to width × height at <paramref name="rate"/>
    /// frames a second; null (logged) when ffmpeg is missing or cannot start.</summary>
    public static VideoDecoder? Open(string? input, int width, int height, float rate)
    {
        var ffmpeg = Program();
        if (ffmpeg == null) { WarnMissing(); return null; }
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096 || !(rate > 0f && rate <= 120f))
        {
            Debug.LogError($"Video: refused the frame size {width}x{height} at {rate} frames a second");
            return null;
        }
        var psi = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = input == null,
            UseShellExecute = false,
        };
        if (input != null) psi.ArgumentList.Add("-nostdin");
        psi.ArgumentList.Add("-v");
        psi.ArgumentList.Add("error");
        psi.ArgumentList.Add("-i");
        psi.ArgumentList.Add(input ?? "pipe:0");
        foreach (var a in new[] { "-an", "-vf", string.Create(CultureInfo.InvariantCulture, $"scale={width}:{height},fps={rate}"),
                     "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" })
            psi.ArgumentList.Add(a);
        try
        {
            var p = Process.Start(psi);
            if (p == null) return null;
            p.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) Debug.LogWarning("Video: " + e.Data); };
            p.BeginErrorReadLine();
            return new VideoDecoder(p, width, height, rate);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogError("Video: ffmpeg could not start: " + e.Message);
            return null;
        }
    }

    /// <summary>The sound track of a video file as 16-bit stereo WAV bytes, or null when it has none
    /// (or ffmpeg is missing). Blocks while ffmpeg runs: call it off the main thread.</summary>
    public static byte[]? ReadSoundTrack(string file, int maxBytes = 64 * 1024 * 1024)
    {
        var ffmpeg = Program();
        if (ffmpeg == null) return null;
        var psi = new ProcessStartInfo(ffmpeg) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-nostdin", "-v", "quiet", "-i", file, "-vn", "-f", "wav", "-acodec", "pcm_s16le", "-ac", "2", "-ar", "44100", "pipe:1" })
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return null;
            p.StandardError.ReadToEndAsync();
            using var ms = new MemoryStream();
            var block = new byte[64 * 1024];
            int n;
            while ((n = p.StandardOutput.BaseStream.Read(block)) > 0)
            {
                if (ms.Length + n > maxBytes) { p.Kill(); return null; }
                ms.Write(block, 0, n);
            }
            p.WaitForExit();
            if (p.ExitCode != 0 || ms.Length <= 44) return null;
            return FixPipedWav(ms.ToArray());
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException) { return null; }
    }

    // A WAV written to a pipe cannot go back for its sizes: the RIFF and "data" lengths are filled
    // in from what arrived.
    static byte[]? FixPipedWav(byte[] wav)
    {
        var d = wav.AsSpan();
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8)) return null;
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(d[4..], d.Length - 8);
        int pos = 12;
        while (pos + 8 <= d.Length)
        {
            if (d.Slice(pos, 4).SequenceEqual("data"u8))
            {
                System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(d[(pos + 4)..], d.Length - pos - 8);
                return wav;
            }
            int len = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(d[(pos + 4)..]);
            if (len < 0) return null;
            pos += 8 + len + (len & 1);
        }
        return null;
    }

    /// <summary>Hands piped input to ffmpeg (decoders opened without an input); false once it is gone.</summary>
    public bool Feed(ReadOnlySpan<byte> bytes)
    {
        try
        {
            _process.StandardInput.BaseStream.Write(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { return false; }
    }

    /// <summary>Ends the piped input.</summary>
    public void EndFeed()
    {
        try { _process.StandardInput.Close(); }
        catch (Exception e) when (e is IOException or InvalidOperationException) { }
    }

    /// <summary>Reads the next frame into <paramref name="frame"/> (FrameBytes long); false at the end.</summary>
    public bool ReadFrame(Span<byte> frame)
    {
        if (frame.Length != FrameBytes) throw new ArgumentException("the frame buffer does not fit the frame size", nameof(frame));
        int got = 0;
        try
        {
            while (got < frame.Length)
            {
                int n = _output.Read(frame[got..]);
                if (n == 0) return false;
                got += n;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { return false; }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { if (!_process.HasExited) _process.Kill(); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        _process.Dispose();
    }
}
