// Asks the login texture to load itself again when it starts, on iPhone only.
using Engine;
using Toolkit;

namespace Client.Startup;

public class CLoginTextureSetting : Behaviour
{
    public UITexture? loadingTex;

    protected override void Awake()
    {
        if (loadingTex != null) loadingTex.m_reloadOnStart = Platform.Current == RuntimePlatform.IPhone;
    }
}
