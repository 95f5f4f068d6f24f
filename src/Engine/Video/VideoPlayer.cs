// Plays a video into a texture: a worker decodes frames ahead (at most a few, in buffers that are
// reused) and each frame the player shows the frame its clock has reached, on real time from its
// start. The source is a file path or a web address, or bytes piped in as they arrive (a video
// that is downloaded while it plays). At the end LoopPointReached is raised (a looping player
// starts over). A file's sound track plays beside the picture through an audio source on the
// player's object. Without ffmpeg a started video ends at once with one warning.
using System.Collections.Concurrent;

namespace Engine;

[ComponentType]
public sealed class VideoPlayer : Behaviour
{
    const int Ahead = 4;

    public string url = "";
    public bool playOnAwake;
    public bool isLooping;
    public int width = 640, height = 360;
    public float frameRate = 30f;

    VideoDecoder? _decoder;
    Thread? _worker;
    BlockingCollection<byte[]>? _ready, _free;
    volatile bool _ended, _stopping;
    double _clock;
    long _shown;
    bool _playing;
    int _sound;   // which play the sound track being read belongs to

    /// <summary>The picture (made at the first Play; size width × height).</summary>
    public Texture2D? texture { get; private set; }

    public bool isPlaying => _playing;

    /// <summary>Frames shown since the start of this play.</summary>
    public long frame => _shown;

    /// <summary>Raised when the video has played to its end.</summary>
    public event Action<VideoPlayer>? loopPointReached;

    protected override void Start()
    {
        if (playOnAwake && url.Length > 0) Play();
    }

    /// <summary>Plays <see cref="url"/> from the start; a file's sound track plays beside it
    /// through an audio source on this object.</summary>
    public void Play()
    {
        Begin(VideoDecoder.Open(url, width, height, frameRate));
        if (_playing && File.Exists(url)) StartSound(url);
    }

    void StartSound(string file)
    {
        int play = ++_sound;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            var wav = VideoDecoder.ReadSoundTrack(file);
            if (wav == null) return;
            MainThreadQueue.Post(() =>
            {
                if (play != _sound || !_playing || this == null) return;
                var clip = AudioClip.FromWav("video sound", wav);
                if (clip == null) return;
                var source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
                source.PlayOnAwake = false;
                source.Clip = clip;
                source.Play();
                source.Time = (float)Math.Min(_clock, clip.Length);
            });
        });
    }

    /// <summary>Plays bytes that <paramref name="feed"/> hands over as they arrive (it runs on the
    /// worker and returns when the input is complete).</summary>
    public void PlayPiped(Action<VideoDecoder> feed)
    {
        var decoder = VideoDecoder.Open(null, width, height, frameRate);
        Begin(decoder);
        if (decoder == null) return;
        var feeder = new Thread(() =>
        {
            try { feed(decoder); }
            catch (Exception e) { Debug.LogError("Video: the piped input failed: " + e.Message); }
            finally { decoder.EndFeed(); }
        }) { IsBackground = true, Name = "video feed" };
        feeder.Start();
    }

    void Begin(VideoDecoder? decoder)
    {
        Stop();
        if (decoder == null)
        {
            // Nothing to decode: the video is over before it began.
            loopPointReached?.Invoke(this);
            return;
        }
        _decoder = decoder;
        if (texture == null || texture.Width != decoder.Width || texture.Height != decoder.Height)
            texture = new Texture2D(decoder.Width, decoder.Height) { Name = "video " + Name };
        _free = new BlockingCollection<byte[]>(Ahead + 1);
        for (int i = 0; i <= Ahead; i++) _free.Add(new byte[decoder.FrameBytes]);
        _ready = new BlockingCollection<byte[]>(Ahead + 1);
        _ended = _stopping = false;
        _clock = 0;
        _shown = 0;
        _playing = true;
        var ready = _ready; var free = _free;
        _worker = new Thread(() => Decode(decoder, ready, free)) { IsBackground = true, Name = "video decode" };
        _worker.Start();
    }

    void Decode(VideoDecoder decoder, BlockingCollection<byte[]> ready, BlockingCollection<byte[]> free)
    {
        try
        {
            while (!_stopping)
            {
                var buffer = free.Take();
                if (_stopping || !decoder.ReadFrame(buffer)) break;
                ready.Add(buffer);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { }
        finally { _ended = true; }
    }

    public void Stop()
    {
        _sound++;
        var source = GetComponent<AudioSource>();
        if (source != null && source.Clip?.Name == "video sound") source.Stop();
        if (_decoder == null) { _playing = false; return; }
        _stopping = true;
        _free?.CompleteAdding();
        _decoder.Dispose();
        _worker?.Join(2000);
        _decoder = null;
        _worker = null;
        _playing = false;
    }

    protected override void Update()
    {
        if (!_playing || _ready == null || _free == null || texture == null) return;
        _clock += Time.UnscaledDeltaTime;
        long due = 1 + (long)(_clock * frameRate + 1e-6);
        byte[]? latest = null;
        while (_shown < due && _ready.TryTake(out var buffer))
        {
            if (latest != null) _free.Add(latest);
            latest = buffer;
            _shown++;
        }
        if (latest != null)
        {
            texture.LoadRawRgbaTopDown(latest);
            _free.Add(latest);
        }
        else if (_ended && _ready.Count == 0)
        {
            Stop();
            if (isLooping) Play();
            loopPointReached?.Invoke(this);
        }
    }

    protected override void OnDestroy() => Stop();
}
