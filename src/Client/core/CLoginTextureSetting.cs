// Asks the login texture to load itself again when it starts, on iPhone only.
using Engine;

public class CLoginTextureSetting : Behaviour
{
    public GameObject? loadingTex;

    protected override void Awake()
    {
        if (loadingTex != null) StartupViews.SetReloadOnStart(loadingTex, Platform.Current == RuntimePlatform.IPhone);
    }
}
