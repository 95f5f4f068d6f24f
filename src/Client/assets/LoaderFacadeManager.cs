// The asset loader facade among the start-up's managers; its re-login drop forgets the facade,
// the default assets and the dependency table.
using Client.Core.Services;

namespace Client.Assets;

public sealed class LoaderFacadeManager : IClientManager
{
    public string Name => "CLoaderManager";
    public void Create() => CLoaderManager.GetInstance();

    public void Drop()
    {
        CDefaultAssetManager.m_instance = null;
        CLoaderManager.m_instance = null;
        CDependenceManager.g_instance = null;
    }
}
