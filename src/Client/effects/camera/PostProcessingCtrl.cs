// Gives its camera a post-processing profile per scene: after each scene load that is not
// ignored and not the scene loaded last, the profile named by the scene's name with every
// "sce" replaced by "post" is loaded through the loader facade (the default profile when there
// is none) and handed to the post-processing stack's camera component.
using Engine;
using Client.Core.Services;

namespace Client.Effects;

[ComponentType]
public class PostProcessingCtrl : Behaviour
{
    public PostProcessingBehaviour? compPostProcessing;
    public List<string> ignoreScene = ["Login", "Main"];
    public string curSceneName = "";
    public string curProfileName = "";
    public bool isOpen = true;

    protected override void Awake()
    {
        compPostProcessing = GameObject.AddComponent<PostProcessingBehaviour>();
        compPostProcessing.Enabled = false;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    void OnSceneLoaded(Scene scene)
    {
        if (!this) return;
        var name = scene.Name;
        if (name == curSceneName || ignoreScene.Contains(name)) return;
        curSceneName = name;
        LoadProfile(name.Replace("sce", "post", StringComparison.Ordinal));
    }

    public void LoadProfile(string profileName)
    {
        var profile = ClientServices.Current.CameraEffectAssets.LoadPostProcessingProfile(profileName ?? "");
        if (compPostProcessing)
        {
            compPostProcessing!.Profile = profile;
            compPostProcessing.Enabled = isOpen;
        }
        curProfileName = profile?.Name ?? "";
    }

    public void IsOpenPostProcessing(bool on)
    {
        isOpen = on;
        if (compPostProcessing) compPostProcessing!.Enabled = on;
    }

    protected override void OnDestroy() => SceneManager.SceneLoaded -= OnSceneLoaded;
}
