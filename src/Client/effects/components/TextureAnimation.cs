// A frame-by-frame animation on an interface texture widget: frames 1 .. totalFrame, then 0, from
// textures of the built-in store named folder + "/" + prefix + frame number, at fps frames a
// second, once or looping; it tells the scripts an event when it comes to its target frame.
//
// Each frame's texture is loaded once, when it is first shown, not every frame; a path that would
// leave the built-in store is refused (said once). A frame that cannot be loaded shows nothing.
using Engine;
using Client.Core.Logging;
using Client.Core.Services;
using Toolkit;

namespace Client.Effects;

[ComponentType]
public class TextureAnimation : Behaviour
{
    public string namePrefix = "";
    public string nameFolder = "";
    public int totalFrame;
    public string eventID = "";
    public int TargetFrame;
    public float fps = 15f;
    public bool isLoop;
    public int currentFrame;
    public UITexture? TextureUI;
    public float timeElipsed;
    public bool inMotion;

    Texture2D?[] _frames = [];
    bool[] _tried = [];
    int _shown = -1;
    bool _started, _refused;

    protected override void Awake() => TextureUI ??= GameObject.GetComponent<UITexture>();

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        currentFrame = 0;
        inMotion = true;
    }

    public void PlayAnim() => inMotion = true;

    protected override void Update()
    {
        if (!inMotion) return;
        timeElipsed += Time.DeltaTime;
        if (timeElipsed >= 1f / fps)
        {
            timeElipsed = 0f;
            if (currentFrame < totalFrame) currentFrame++;
            else
            {
                if (!isLoop)
                {
                    inMotion = false;
                    ForgetFrames();
                }
                currentFrame = 0;
            }
            if (currentFrame == TargetFrame && !string.IsNullOrEmpty(eventID))
                ClientServices.Current.Scripts.QueueEvent(eventID, null);
        }
        Show(currentFrame);
    }

    void Show(int frame)
    {
        if (frame == _shown || TextureUI == null) return;
        _shown = frame;
        TextureUI.mainTexture = Frame(frame);
    }

    Texture2D? Frame(int frame)
    {
        if (frame < 0) return null;
        if (frame >= _frames.Length)
        {
            int n = Math.Max(frame + 1, totalFrame + 1);
            Array.Resize(ref _frames, n);
            Array.Resize(ref _tried, n);
        }
        if (_tried[frame]) return _frames[frame];
        _tried[frame] = true;
        string path = nameFolder + "/" + namePrefix + frame;
        if (PathGuard.Confine(Folders.ResourcesPath, path) == null)
        {
            if (!_refused) DB.LogError("TextureAnimation on " + GameObject.Name + ": \"" + path + "\" is outside the built-in store; not loaded");
            _refused = true;
            return null;
        }
        return _frames[frame] = ClientServices.Current.Assets.LoadTextureByResources(path);
    }

    // A finished animation lets go of its frames, so that nothing keeps them loaded.
    void ForgetFrames()
    {
        Array.Clear(_frames);
        Array.Clear(_tried);
    }
}
