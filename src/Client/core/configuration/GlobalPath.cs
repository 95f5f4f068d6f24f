// Process-wide configuration: frame limit and quality, the flags that the scripts and the
// start-up chain share, the build kind and platform number (read from the local data store on
// first use), file extensions, local folders and asset-name tags. The web-service address
// builders are in GlobalPath.Urls.cs.
using Engine;
using CLoader;
using Client.Core.Utilities;
using Client.Core.Services;

namespace Client.Core.Configuration;

public partial class GlobalPath
{
    /// <summary>Build kinds (the local key "packgeType"). Kinds 4 to 7 are the release kinds.</summary>
    public enum PACKAGE_TYPE
    {
        INT_N = 1,
        INT_A = 2,
        INT_I = 3,
        AND = 4,
        IOS_L = 5,
        IOS_P = 6,
        WIN = 7,
    }

    /// <summary>Platform numbers (the local key "platformMacro").</summary>
    public enum PLATFORM
    {
        PLAT_WIN = 5,
        PLAT_IOS = 9,
        PLAT_AND = 13,
    }

    public static int frameLimit { get => States.frameLimit; set => States.frameLimit = value; }
    public static int mobileQuality { get => States.mobileQuality; set => States.mobileQuality = value; }
    public static bool is_lua_encry { get => States.is_lua_encry; set => States.is_lua_encry = value; }
    public static string lua_encry_key { get => States.lua_encry_key; set => States.lua_encry_key = value; }
    public static string guidKey = "guid";
    public static bool isReLogin { get => States.isReLogin; set => States.isReLogin = value; }
    public static bool isReSelect { get => States.isReSelect; set => States.isReSelect = value; }
    public static bool isRelease { get => States.isRelease; set => States.isRelease = value; }
    public static bool isBackground { get => States.isBackground; set => States.isBackground = value; }
    public static bool isOpenPush { get => States.isOpenPush; set => States.isOpenPush = value; }
    public static bool isSyncAtlas { get => States.isSyncAtlas; set => States.isSyncAtlas = value; }
    public static bool isSyncTU { get => States.isSyncTU; set => States.isSyncTU = value; }
    public static bool isShowErrorBtn { get => States.isShowErrorBtn; set => States.isShowErrorBtn = value; }

    // Caches of the values read from the local data store. A zero or false value is read again.
    public static int m_package_type { get => States.m_package_type; set => States.m_package_type = value; }
    public static int m_platform_macro { get => States.m_platform_macro; set => States.m_platform_macro = value; }
    public static bool m_hotfix_flag { get => States.m_hotfix_flag; set => States.m_hotfix_flag = value; }
    public static bool m_external_test { get => States.m_external_test; set => States.m_external_test = value; }

    /// <summary>The engine's runtime-platform code at start (2 Windows player, 8 iPhone, 11 Android).</summary>
    public static int platform { get => States.platform; set => States.platform = value; }

    public static string m_serverList { get => States.m_serverList; set => States.m_serverList = value; }

    public static string Extension_Asset = ".asset";
    public static string Extension_Lua = ".lua";
    public static string Extension_Zip = ".zip";

    public const string TAG_AVA_PART = "part";
    public const string TAG_AVATAR = "ava";
    public const string TAG_EFFECT = "efx";
    public const string TAG_SCENE = "sce";
    public const string TAG_WAV = "wav";
    public const string TAG_FONT = "font";
    public const string TAG_UI = "ui";
    public const string TAG_TT_EFX = "te";
    public const string TAG_TT_SCE = "ts";
    public const string TAG_TT_UI = "tu";
    public const string TAG_SHADER_ASSET = "asset";
    public const string TAG_SHADER_DALKO = "dalko";

    public const string PATH_GAME_DATA_RESOURCE = "txt/data_game";

    // Folders follow the engine's folders, which tests may point elsewhere.
    public static string PATH_PERSISIONTENTDATA => Folders.PersistentDataPath;
    public static string PATH_STREAMINGASSETS => Folders.StreamingAssetsPath;
    public static string PATH_DATA => Folders.DataPath;
    public static string PATH_LUA => PATH_PERSISIONTENTDATA + "/lua/";
    /// <summary>The local bundle folder: where every downloader writes bundles and where the load
    /// queue looks first (see BundleFolders: "&lt;persistent&gt;/assets/" on the phones, "assets/"
    /// beside the install's data folder on the Windows edition).</summary>
    public static string PATH_ASSETBUNDLE => BundleFolders.Local;
    public static string PATH_LUA_STREAMING => PATH_STREAMINGASSETS + "/luaScript/";
    public static string PATH_ASSETBUNDLE_STREAMING => PATH_STREAMINGASSETS + "/assets/";
    public static string PATH_CONFIGURE => PATH_LUA + "public/";
    public static string PATH_GAME_DATA_ROOT => PATH_PERSISIONTENTDATA + "/data_game.txt";
    public static string PATH_GAME_DATA_STREAMING => PATH_STREAMINGASSETS + "/data_game.txt";
    public static string targetLuaPath => PATH_PERSISIONTENTDATA + "/" + "lua";
    public static string targetAssetPath => PATH_ASSETBUNDLE.TrimEnd('/');

    /// <summary>The build kind; 0 while the local data store has no readable "packgeType".</summary>
    public static int package_type
    {
        get
        {
            if (m_package_type == 0)
                m_package_type = UtilObject.ToInt32(GameData.getInstance().GetLocalValue(GameData.key_packgeType));
            return m_package_type;
        }
    }

    /// <summary>The platform number; 0 while the local data store has no readable "platformMacro".</summary>
    public static int platform_macro
    {
        get
        {
            if (m_platform_macro == 0)
                m_platform_macro = UtilObject.ToInt32(GameData.getInstance().GetLocalValue(GameData.key_platformMacro));
            return m_platform_macro;
        }
    }

    /// <summary>Whether the hot update runs at start: true only for a stored textual true.</summary>
    public static bool hotfix_flag
    {
        get
        {
            if (!m_hotfix_flag)
                m_hotfix_flag = UtilObject.ToBool(GameData.getInstance().GetLocalValue(GameData.key_hotfix_flag));
            return m_hotfix_flag;
        }
    }

    /// <summary>Whether this is an external-test build: the stored value is the text "1".</summary>
    public static bool external_test
    {
        get
        {
            if (!m_external_test)
                m_external_test = GameData.getInstance().GetLocalValue(GameData.key_external_test) == "1";
            return m_external_test;
        }
    }

    /// <summary>The platform word of the build kind: "a", "i", "y", "w", or "" for an unknown kind.</summary>
    public static string platType => package_type switch
    {
        1 or 2 or 4 => "a",
        3 or 5 => "i",
        6 => "y",
        7 => "w",
        _ => "",
    };

    public static string ServerListCache
    {
        get => m_serverList;
        set => m_serverList = value ?? "";
    }

    public static bool IsInternalNotSDK() => package_type == (int)PACKAGE_TYPE.INT_N;

    public static int GetNowBuildTarget() => platform_macro;

    public static string GetPlantformName() => platform_macro switch
    {
        (int)PLATFORM.PLAT_AND => "android",
        (int)PLATFORM.PLAT_IOS => "ios",
        _ => "windows",
    };

    public static string AssetRoot => PATH_PERSISIONTENTDATA + "/";

    public static string GetPathAssetBundle(string name)
    {
        var local = PATH_ASSETBUNDLE + name;
        return File.Exists(local) ? local : PATH_ASSETBUNDLE_STREAMING + name;
    }

    public static bool CheckLuaPath() => Directory.Exists(targetLuaPath);

    public static bool CheckAssetPath() => Directory.Exists(targetAssetPath);

    public static bool checkAssetLuaPath() => CheckLuaPath() && CheckAssetPath();

    /// <summary>Whether the local data file exists where it is read from.</summary>
    public static bool CheckDataGamePath() => File.Exists(DataGameReadPath);

    /// <summary>Where the local data file is read from: the persistent folder, where it is written;
    /// on the Windows edition the streaming folder's copy until a persistent one exists (read only
    /// from there, a saved update would be forgotten at the next start).</summary>
    public static string DataGameReadPath =>
        IsWindowsPlayer && !File.Exists(PATH_GAME_DATA_ROOT) ? PATH_GAME_DATA_STREAMING : PATH_GAME_DATA_ROOT;

    public static string ParsePathWWW(string path) => path;

    public GlobalPath() { }

    static State States => ClientState.Current.Of<State>();

    /// <summary>The start values of the settings above, one set per client state.</summary>
    sealed class State
    {
        public int frameLimit = 30;
        public int mobileQuality = 1;
        public bool is_lua_encry = true;
        public string lua_encry_key = DeploymentSettings.LuaZipPassword;
        public bool isReLogin;
        public bool isReSelect;
        public bool isRelease = true;
        public bool isBackground;
        public bool isOpenPush = true;
        public bool isSyncAtlas;
        public bool isSyncTU;
        public bool isShowErrorBtn;
        public int m_package_type;
        public int m_platform_macro;
        public bool m_hotfix_flag;
        public bool m_external_test;
        public int platform = RuntimePlatformCode();
        public string m_serverList = "";
    }
}
