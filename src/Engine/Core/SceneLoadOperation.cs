// Progress of LoadSceneAsync: 0.3, 0.6, 0.9 over three frames, then the scene loads at the end of
// the next frame and the operation completes. With AllowSceneActivation false it holds at 0.9
// until set true.
namespace Engine;

/// <summary>Progress of LoadSceneAsync: 0.3, 0.6, 0.9 over three frames, then the scene loads at
/// the end of the next frame and the operation completes. With AllowSceneActivation false it
/// holds at 0.9 until set true.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    float _progress;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool AllowSceneActivation { get; set; } = true;

    public override float Progress => IsDone ? 1f : _progress;

    /// <summary>One frame of progress; true when the scene should load now.</summary>
    internal bool Tick()
    {
        if (_progress < 0.9f - 1e-4f)
        {
            _progress = MathF.Min(0.9f, _progress + 0.3f);
            return false;
        }
        return AllowSceneActivation;
    }

    internal void Finish()
    {
        _progress = 1f;
        Complete();
    }
}
