// The full-screen movie player: plays a video over everything, on black, keeping the video's
// shape (bars above and below, or at the sides), with no controls. A click, a tap or a key ends
// it early. Finished is raised once when the movie ends or is skipped; the player then goes away.
namespace Engine;

public sealed class FullScreenMovie : Behaviour, ICameraRenderHooks
{
    public const string ObjectName = "FullScreenMovie";

    VideoPlayer? _player;
    Camera? _camera;
    bool _done;

    /// <summary>Raised once when the movie has ended or was skipped.</summary>
    public event Action? Finished;

    /// <summary>The movie playing now, or null.</summary>
    public static FullScreenMovie? Current { get; private set; }

    public VideoPlayer? Player => _player;

    /// <summary>Starts <paramref name="path"/> full screen (a movie already playing is ended first).</summary>
    public static FullScreenMovie Play(string path, int width = 1280, int height = 720)
    {
        Current?.End();
        var back = new GameObject(ObjectName);
        DontDestroyOnLoad(back);
        var backCamera = back.AddComponent<Camera>();
        backCamera.ClearFlags = CameraClearFlags.SolidColor;
        backCamera.BackgroundColor = Color.Black;
        backCamera.CullingMask = 0;
        backCamera.Depth = 1000;
        var screen = new GameObject(ObjectName + " Picture");
        screen.Transform.SetParent(back.Transform, false);
        var camera = screen.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Nothing;
        camera.CullingMask = 0;
        camera.Depth = 1001;
        var movie = screen.AddComponent<FullScreenMovie>();
        movie._camera = camera;
        var player = screen.AddComponent<VideoPlayer>();
        player.url = path;
        player.width = width;
        player.height = height;
        player.loopPointReached += _ => movie.End();
        movie._player = player;
        Current = movie;
        player.Play();
        return movie;
    }

    protected override void Update()
    {
        if (_done) return;
        if (Input.GetMouseButtonDown(0) || Input.AnyKeyDown || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began))
        {
            End();
            return;
        }
        FitViewport();
    }

    void FitViewport()
    {
        if (_camera == null || _player == null) return;
        float screen = Screen.Width / (float)Math.Max(1, Screen.Height);
        float video = _player.width / (float)Math.Max(1, _player.height);
        _camera.Rect = video >= screen
            ? new Rect(0f, (1f - screen / video) / 2f, 1f, screen / video)
            : new Rect((1f - video / screen) / 2f, 0f, video / screen, 1f);
    }

    public void OnPreRender() { }

    public void OnPostRender()
    {
        var picture = _player?.texture;
        if (!_done && picture != null) Graphics.Blit(picture, null);
    }

    /// <summary>Ends the movie now (raises Finished once).</summary>
    public void End()
    {
        if (_done) return;
        _done = true;
        _player?.Stop();
        if (ReferenceEquals(Current, this)) Current = null;
        var root = Transform.Parent != null ? Transform.Parent.GameObject : GameObject;
        Destroy(root);
        Finished?.Invoke();
    }
}
