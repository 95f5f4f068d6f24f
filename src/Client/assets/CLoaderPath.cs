// Where the load queue looks for bundle files, by platform profile. The folders follow the
// engine's folders (which tests and the command line may move), so every value is read anew.
//
// The local folders follow BundleFolders (where every downloader writes, GlobalPath.PATH_ASSETBUNDLE):
// the Windows edition reads downloaded bundles from "<install>/assets/", the folder beside the
// install's data folder; the phone profiles read and write "<persistent>/assets/"; the editor
// reads its per-platform build folder. Shipped bundles lie in "<streaming>/assets/" on every
// profile but the editor.
using Client.Core.Configuration;
using Engine;

namespace CLoader;

public static class CLoaderPath
{
    public const string EXTENSION_ASSET = ".asset";

    public static string PATH_DATA => Folders.DataPath;
    public static string PATH_PERSISIONTENTDATA => Folders.PersistentDataPath;
    public static string PATH_STREAMINGASSETS => Folders.StreamingAssetsPath;
    public static string PATH_ASSETBUNDLE_EDITOR_ANDROID => BundleFolders.EditorAndroid;
    public static string PATH_ASSETBUNDLE_EDITOR_IOS => BundleFolders.EditorIPhone;
    public static string PATH_ASSETBUNDLE_EDITOR_STANDALONE => BundleFolders.EditorStandalone;
    public static string PATH_ASSETBUNDLE_PERSISIONTENTDATA => BundleFolders.Persistent;
    /// <summary>The shipped folder inside the Android package, as a file path.</summary>
    public static string PATH_ASSETBUNDLE_STREAMINGASSETS_ANDROID_SYNC => PATH_DATA + "!assets/assets/";
    public static string PATH_ASSETBUNDLE_STREAMINGASSETS_ANDROID_ASYNC => PATH_STREAMINGASSETS + "/assets/";
    public static string PATH_ASSETBUNDLE_STREAMINGASSETS_IOS => PATH_STREAMINGASSETS + "/assets/";
    public static string PATH_ASSETBUNDLE_STREAMINGASSETS_STANDALONE => PATH_STREAMINGASSETS + "/assets/";
    /// <summary>"assets/" in the folder that holds the install's data folder.</summary>
    public static string PATH_ASSETBUNDLE_STANDALONE => BundleFolders.Standalone;

    /// <summary>The platform whose editor folder the editor reads (Windows unless set).</summary>
    public static RuntimePlatform platformEditor
    {
        get => BundleFolders.PlatformEditor;
        set => BundleFolders.PlatformEditor = value;
    }

    public static string GetABPathPersis() => BundleFolders.Local;

    public static string GetABPathStreaming(bool isSync) => Platform.Current switch
    {
        RuntimePlatform.Editor => GetABPathEditor(),
        RuntimePlatform.Android => isSync ? PATH_ASSETBUNDLE_STREAMINGASSETS_ANDROID_SYNC : PATH_ASSETBUNDLE_STREAMINGASSETS_ANDROID_ASYNC,
        RuntimePlatform.IPhone => PATH_ASSETBUNDLE_STREAMINGASSETS_IOS,
        RuntimePlatform.Windows => PATH_ASSETBUNDLE_STREAMINGASSETS_STANDALONE,
        _ => PATH_ASSETBUNDLE_STANDALONE,
    };

    public static string GetABPathEditor() => BundleFolders.Editor;

    public static string FormatPrefix(string strPath)
    {
        switch (Platform.Current)
        {
            case RuntimePlatform.Editor:
            case RuntimePlatform.Windows:
            case RuntimePlatform.IPhone:
                return "file:///" + strPath;
            case RuntimePlatform.Android when strPath.StartsWith(PATH_ASSETBUNDLE_PERSISIONTENTDATA, StringComparison.Ordinal):
                return "file://" + strPath;
            default:
                return strPath;
        }
    }

    /// <summary>The file path behind a bundle address: the "file://" or "file:///" scheme is
    /// stripped by hand, and the Android in-package folder maps to the shipped folder.</summary>
    public static string ToFilePath(string address)
    {
        var p = address;
        if (p.StartsWith("file://", StringComparison.Ordinal))
        {
            p = p[7..];
            // "file:///" + an absolute path leaves one slash too many.
            if (p.Length > 1 && p[0] == '/' && IsRooted(p.AsSpan(1))) p = p[1..];
        }
        var inPackage = PATH_ASSETBUNDLE_STREAMINGASSETS_ANDROID_SYNC;
        if (p.StartsWith(inPackage, StringComparison.Ordinal))
            p = PATH_ASSETBUNDLE_STREAMINGASSETS_ANDROID_ASYNC + p[inPackage.Length..];
        return p;
    }

    static bool IsRooted(ReadOnlySpan<char> p) =>
        p.Length > 0 && (p[0] == '/' || p[0] == '\\' || (p.Length > 1 && p[1] == ':' && char.IsAsciiLetter(p[0])));
}
