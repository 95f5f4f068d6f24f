// The local bundle folder by platform profile: where every downloader writes bundles and where
// the load queue looks first. The phone profiles use "<persistent>/assets/"; the Windows edition
// "assets/" in the folder that holds the install's data folder; the editor its per-platform build
// folder. The folders follow the engine's folders, so every value is read anew.
using Engine;
using Client.Core.Services;

namespace Client.Core.Configuration;

public static class BundleFolders
{
    static RuntimePlatform s_platformEditor { get => States.s_platformEditor; set => States.s_platformEditor = value; }

    /// <summary>The platform whose editor folder the editor reads (Windows unless set).</summary>
    public static RuntimePlatform PlatformEditor
    {
        get => s_platformEditor;
        set => s_platformEditor = value;
    }

    public static string EditorAndroid => Folders.DataPath + "/AssetProject/Editor/AssetBundles/android/";
    public static string EditorIPhone => Folders.DataPath + "/AssetProject/Editor/AssetBundles/ios/";
    public static string EditorStandalone => Folders.DataPath + "/AssetProject/Editor/AssetBundles/windows/";
    public static string Persistent => Folders.PersistentDataPath + "/assets/";

    /// <summary>"assets/" in the folder that holds the install's data folder.</summary>
    public static string Standalone
    {
        get
        {
            var data = Folders.DataPath.Replace('\\', '/');
            int cut = data.LastIndexOf('/');
            return (cut > 0 ? data[..cut] : data) + "/assets/";
        }
    }

    /// <summary>The editor's build folder of <see cref="PlatformEditor"/>.</summary>
    public static string Editor => PlatformEditor switch
    {
        RuntimePlatform.Android => EditorAndroid,
        RuntimePlatform.IPhone => EditorIPhone,
        _ => EditorStandalone,
    };

    /// <summary>The local bundle folder of the current profile.</summary>
    public static string Local => Platform.Current switch
    {
        RuntimePlatform.Editor => Editor,
        RuntimePlatform.Android or RuntimePlatform.IPhone => Persistent,
        _ => Standalone,
    };

    static State States => ClientState.Current.Of<State>();

    /// <summary>The start values of the settings above, one set per client state.</summary>
    sealed class State
    {
        public RuntimePlatform s_platformEditor = RuntimePlatform.Windows;
    }
}
