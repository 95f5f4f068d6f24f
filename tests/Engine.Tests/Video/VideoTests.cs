// Decoding and playing the fixture clip: made with
//   ffmpeg -f lavfi -i color=c=red:s=64x36:r=10:d=1 -f lavfi -i color=c=blue:s=64x36:r=10:d=1 \
//     -filter_complex "[0:v][1:v]concat=n=2:v=1:a=0,format=yuv420p" -c:v libx264 -movflags +faststart two_colours.mp4
// (one second of red, then one of blue); tone.mp4, one second of green with a 440 Hz tone:
//   ffmpeg -f lavfi -i color=c=green:s=32x18:r=10:d=1 -f lavfi -i sine=frequency=440:duration=1 \
//     -c:v libx264 -pix_fmt yuv420p -c:a aac -b:a 32k -shortest -movflags +faststart tone.mp4
namespace Engine.Tests.Video;

[Collection("Engine")]
public class VideoTests : IDisposable
{
    static readonly string Clip = Path.Combine(AppContext.BaseDirectory, "Video", "two_colours.mp4");
    readonly FrameDriver _driver = new(0.1f);

    public VideoTests() => FrameLoop.InputSampler = Input.Sample;

    public void Dispose() => EngineWorld.Reset();

    static bool Red(Color c) => c.R > 0.8f && c.B < 0.25f;
    static bool Blue(Color c) => c.B > 0.8f && c.R < 0.25f;

    [VideoFact]
    public void The_clip_decodes_to_its_frames_at_the_asked_size_and_rate()
    {
        using var decoder = VideoDecoder.Open(Clip, 32, 18, 10f)!;
        var frame = new byte[decoder.FrameBytes];
        var tex = new Texture2D(32, 18);
        var colours = new List<Color>();
        while (decoder.ReadFrame(frame))
        {
            Assert.True(tex.LoadRawRgbaTopDown(frame));
            colours.Add(tex.GetPixel(16, 9));
        }
        Assert.Equal(20, colours.Count);
        Assert.True(Red(colours[0]), "frame 0 is " + colours[0]);
        Assert.True(Red(colours[8]));
        Assert.True(Blue(colours[12]));
        Assert.True(Blue(colours[19]));
    }

    /// <summary>Steps frames until <paramref name="done"/>; decoding runs on its own thread, so the
    /// wait is bounded in real time.</summary>
    void StepUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done() && DateTime.UtcNow < until)
        {
            _driver.Step();
            Thread.Yield();
        }
        Assert.True(done());
    }

    [VideoFact]
    public void A_player_shows_every_frame_into_its_texture_and_reports_the_end_once()
    {
        var player = new GameObject("screen").AddComponent<VideoPlayer>();
        player.url = Clip;
        player.width = 32;
        player.height = 18;
        player.frameRate = 10f;
        int ends = 0;
        player.loopPointReached += _ => ends++;
        player.Play();
        StepUntil(() => player.frame >= 1);
        Assert.True(Red(player.texture!.GetPixel(16, 9)));
        StepUntil(() => ends > 0);
        Assert.Equal(20, player.frame);
        Assert.True(Blue(player.texture!.GetPixel(16, 9)));
        Assert.False(player.isPlaying);
        _driver.Step(3);
        Assert.Equal(1, ends);
    }

    [VideoFact]
    public void A_click_skips_the_full_screen_movie()
    {
        var movie = FullScreenMovie.Play(Clip, 32, 18);
        int finished = 0;
        movie.Finished += () => finished++;
        StepUntil(() => movie.Player!.frame >= 1);
        Assert.Same(movie, FullScreenMovie.Current);
        InputFeed.SetMouseButton(0, true);
        _driver.Step();
        InputFeed.SetMouseButton(0, false);
        _driver.Step();
        Assert.Equal(1, finished);
        Assert.Null(FullScreenMovie.Current);
        Assert.Null(GameObject.Find(FullScreenMovie.ObjectName));
    }

    [VideoFact]
    public void A_files_sound_track_plays_beside_the_picture()
    {
        var player = new GameObject("screen").AddComponent<VideoPlayer>();
        player.url = Path.Combine(AppContext.BaseDirectory, "Video", "tone.mp4");
        player.width = 32;
        player.height = 18;
        player.frameRate = 10f;
        // Looping, so the picture is still playing when the sound track (read by a second ffmpeg
        // run) arrives on a loaded machine; a track that comes after its video ended is dropped.
        player.isLooping = true;
        player.Play();
        StepUntil(() => player.GetComponent<AudioSource>()?.Clip != null);
        var sound = player.GetComponent<AudioSource>()!;
        Assert.InRange(sound.Clip!.Length, 0.9f, 1.2f);
        Assert.Equal(2, sound.Clip.Channels);
        player.Stop();
        Assert.False(sound.IsPlaying);
    }
}
