// Which asset files the first package ships and which belong to each on-demand sub-package, and
// the default asset that stands in for one whose sub-package has not been downloaded yet. Both
// lists are built-in text resources read when the instance is made: the sub-package list
// "txt/tb_subpackage_<platform letter>_trans" (package number|unused number|file name) and the
// first-package list "txt/list_asset_first" (file name|extension). A malformed line is skipped
// with a logged error; the rest of the list is still read.
using Engine;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.Assets;

/// <summary>
/// Answers, for an asset name, whether the caller may load it as asked or should load a default in
/// its place. getInstance creates the shared instance and has ParseJson fill the lookup tables,
/// which the check methods then only read. CheckAsset and CheckAssetElement look in the
/// first-package list, then the sub-package sets, then the local bundle folder, and pick a default
/// only when a listed file is not on disk. ReplaceToDefault and ReplaceToDefaultElement skip those
/// lookups and map a name straight to its default. Body and weapon defaults depend on the
/// profession and are registered through AddDefaultBody and AddDefaultWeapon.
/// </summary>
public class CDefaultAssetManager
{
    /// <summary>
    /// Kept in ClientState.Current, not in a static field. Reading it can give null; getInstance is
    /// the way in that also creates the instance and reads the lists.
    /// </summary>
    public static CDefaultAssetManager? m_instance { get => ClientState.Current.Get<CDefaultAssetManager>(); set => ClientState.Current.Set(value); }

    /// <summary>
    /// Keyed by profession number. The value is an asset name without folder or extension, since it
    /// replaces partAssetName or is appended to a "part_..." prefix.
    /// </summary>
    public Dictionary<int, string> default_body = [];
    public Dictionary<int, string> default_weapon = [];
    public string default_npc = "";
    public string default_monster = "";
    public string default_wing = "";
    public string default_efx = "";
    public string default_wav = "";
    public string default_sce = "";
    public string default_tex = "tu_bg_0";
    public string default_ui_atlas = "ui_atlas_default";
    public string default_fairy = "";
    public string default_fabao = "";

    public string SUFFIX_ASSETS = ".asset";
    public string SUFFIX_UNDERLINE = "_";
    public string KEY_AVA_N = "ava_n_";
    public string KEY_AVA_M = "ava_m_";
    public string KEY_EFX = "efx_";
    public string KEY_EFX_CHIBANG = "efx_chibang_";
    public string KEY_WAV = "wav_";
    public string KEY_SCE = "sce_";
    public string KEY_BODY = "body_";
    public string KEY_WEAPON = "weapon_";
    public string KEY_UI_ATLAS = "ui_atlas_";
    public string KEY_UI_TU_BG = "tu_bg_";
    public string KEY_UI_TU_SCE = "tu_sce_";
    public string KEY_FAIRY = "efx_dx";
    public string KEY_FABAO = "efx_fabao";

    public const string FIRST_LIST_RESOURCE = "txt/list_asset_first";
    public const string SUBPACKAGE_LIST_PREFIX = "txt/tb_subpackage_";
    public const string SUBPACKAGE_LIST_SUFFIX = "_trans";

    /// <summary>
    /// File names per sub-package in list order, repeats included. The checks read m_package_sets
    /// instead, so a change made only here does not affect them.
    /// </summary>
    public Dictionary<int, List<string>> m_dic_package_assets = [];
    public Dictionary<string, string> m_dic_first_assets = new(StringComparer.Ordinal);
    // Sub-package numbers in the order of their first line, and every listed file name.
    readonly List<int> m_package_order = [];
    /// <summary>
    /// Must hold a set for every number in m_package_order, because the checks index it without
    /// testing for the key.
    /// </summary>
    readonly Dictionary<int, HashSet<string>> m_package_sets = [];

    public CDefaultAssetManager() { }

    /// <summary>
    /// A missing list only logs a warning, so an instance with empty tables is kept too and later
    /// calls do not read again; CheckAsset then returns names unchanged.
    /// </summary>
    public static CDefaultAssetManager getInstance()
    {
        if (m_instance == null)
        {
            m_instance = new CDefaultAssetManager();
            m_instance.ParseJson();
        }
        return m_instance;
    }

    /// <summary>
    /// Rebuilds all four tables from nothing, so it can be called again; the registered defaults
    /// are left alone. The text is split on "|" and is not JSON.
    /// </summary>
    public void ParseJson()
    {
        m_dic_package_assets = [];
        m_dic_first_assets = new Dictionary<string, string>(StringComparer.Ordinal);
        m_package_order.Clear();
        m_package_sets.Clear();

        var subName = SUBPACKAGE_LIST_PREFIX + GlobalPath.platType + SUBPACKAGE_LIST_SUFFIX;
        var sub = Resources.LoadText(subName);
        if (sub == null) DB.LogWarning("CDefaultAssetManager: the list \"" + subName + "\" is missing");
        else
        {
            int lineNo = 0;
            foreach (var line in Lines(sub))
            {
                // Lines drops blank lines before they are counted, so the logged number is that of
                // the entry: with a blank second line, the third line of the text is entry 2.
                lineNo++;
                var f = line.Split('|');
                // The second field is thrown away but must still be an integer, so "3|x|a.asset"
                // is rejected. Fields after the third are ignored.
                if (f.Length < 3 || !int.TryParse(f[0].Trim(), out int package) || !int.TryParse(f[1].Trim(), out _) || f[2].Trim().Length == 0)
                {
                    DB.LogError("CDefaultAssetManager: \"" + subName + "\" entry " + lineNo + " is malformed and skipped: " + line);
                    continue;
                }
                // A number's first row creates its list, its set and its place in the order
                // together, which keeps the tables in step. Rows for 3, 1, 3 give the order 3, 1.
                if (!m_dic_package_assets.TryGetValue(package, out var list))
                {
                    list = [];
                    m_dic_package_assets[package] = list;
                    m_package_order.Add(package);
                    m_package_sets[package] = new HashSet<string>(StringComparer.Ordinal);
                }
                list.Add(f[2].Trim());
                m_package_sets[package].Add(f[2].Trim());
            }
        }

        var first = Resources.LoadText(FIRST_LIST_RESOURCE);
        if (first == null) DB.LogWarning("CDefaultAssetManager: the list \"" + FIRST_LIST_RESOURCE + "\" is missing");
        else
        {
            int lineNo = 0;
            foreach (var line in Lines(first))
            {
                lineNo++;
                var f = line.Split('|');
                // The extension must carry its dot, because GetFirstAssets compares it exactly:
                // "icon|png" is skipped, "icon|.png" is kept.
                if (f.Length < 2 || f[0].Trim().Length == 0 || !f[1].Trim().StartsWith('.'))
                {
                    DB.LogError("CDefaultAssetManager: \"" + FIRST_LIST_RESOURCE + "\" entry " + lineNo + " is malformed and skipped: " + line);
                    continue;
                }
                var name = f[0].Trim();
                if (!m_dic_first_assets.TryAdd(name, f[1].Trim()))
                    DB.LogError("CDefaultAssetManager: \"" + FIRST_LIST_RESOURCE + "\" lists \"" + name + "\" twice; the first entry is kept");
            }
        }
    }

    // Non-empty lines; carriage returns and line feeds both end a line.
    static IEnumerable<string> Lines(string text)
    {
        // A CR LF pair leaves an empty piece between its two characters, which RemoveEmptyEntries
        // drops. Lines come out untrimmed, so ParseJson trims each field.
        foreach (var l in text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
            if (l.Trim().Length > 0) yield return l;
    }

    /// <summary>
    /// Null selects every name; otherwise the extension must match exactly, dot included (".asset",
    /// not "asset").
    /// </summary>
    public List<string> GetFirstAssets(string? fileExtension)
    {
        var result = new List<string>();
        foreach (var (name, ext) in m_dic_first_assets)
            if (fileExtension == null || ext == fileExtension) result.Add(name);
        return result;
    }

    /// <summary>
    /// A name found in no list comes back unchanged, even if no such file exists. Example:
    /// "efx_fire", listed as "efx_fire.asset" and not on disk, gives default_efx.
    /// </summary>
    public string CheckAsset(string assetOrgName)
    {
        if (assetOrgName == null) return "";
        if (m_dic_first_assets.ContainsKey(assetOrgName)) return assetOrgName;
        var file = assetOrgName.EndsWith(SUFFIX_ASSETS, StringComparison.Ordinal) ? assetOrgName : assetOrgName + SUFFIX_ASSETS;
        foreach (var package in m_package_order)
        {
            if (!m_package_sets[package].Contains(file)) continue;
            if (LocalBundleExists(file)) return assetOrgName;
            var def = DefaultByKind(assetOrgName);
            // Null means the prefix has no default; the search goes on and ends by returning the
            // asked name.
            if (def != null) return def;
        }
        return assetOrgName;
    }

    /// <summary>
    /// Changes the caller's own object and returns that same object. Only partAssetName can change,
    /// so the default is looked for in the same part folder.
    /// </summary>
    public CAvatarElementData CheckAssetElement(CAvatarElementData data)
    {
        var file = "part" + SUFFIX_UNDERLINE + data.partFolderName + SUFFIX_UNDERLINE + data.partAssetName + SUFFIX_ASSETS;
        if (m_dic_first_assets.ContainsKey(file)) return data;
        foreach (var package in m_package_order)
        {
            if (!m_package_sets[package].Contains(file)) continue;
            if (LocalBundleExists(file)) return data;
            if (data.partAssetName.StartsWith(KEY_BODY, StringComparison.Ordinal) && default_body.TryGetValue(data.profession, out var body))
                data.partAssetName = body;
            if (data.partAssetName.StartsWith(KEY_WEAPON, StringComparison.Ordinal) && default_weapon.TryGetValue(data.profession, out var weapon))
                data.partAssetName = weapon;
            return data;
        }
        return data;
    }

    /// <summary>
    /// Ignores the sub-package lists: an effect that is neither in the first package nor on disk
    /// gives false.
    /// </summary>
    public bool CheckHaveEfx(string assetOrgName)
    {
        if (string.IsNullOrEmpty(assetOrgName)) return false;
        if (m_dic_first_assets.ContainsKey(assetOrgName)) return true;
        // Any extension already present is kept, whereas CheckAsset adds ".asset" unless the name
        // ends with it.
        var file = Path.HasExtension(assetOrgName) ? assetOrgName : assetOrgName + SUFFIX_ASSETS;
        return LocalBundleExists(file);
    }

    /// <summary>
    /// Replaces by prefix even when the asked file is present; a name of no known kind stays as it
    /// is.
    /// </summary>
    public string ReplaceToDefault(string assetOrgName) => assetOrgName == null ? "" : DefaultByKind(assetOrgName) ?? assetOrgName;

    public string ReplaceToDefaultElement(string assetOrgName)
    {
        if (assetOrgName == null) return "";
        Dictionary<int, string> table;
        // Searches inside the name because element names start with "part_". Body is tested first,
        // so a name containing both keys uses the body table.
        if (assetOrgName.Contains(KEY_BODY, StringComparison.Ordinal)) table = default_body;
        else if (assetOrgName.Contains(KEY_WEAPON, StringComparison.Ordinal)) table = default_weapon;
        else return assetOrgName;
        var f = assetOrgName.Split('_');
        // Without four fields, a profession number or a default for it, the name stays: the
        // callers read an unchanged name as "no default".
        if (f.Length < 4 || !int.TryParse(f[3], out int profession) || !table.TryGetValue(profession, out var def)) return assetOrgName;
        // Everything after the fourth field gives way to the default: "part_a_body_3_body_9" with
        // "body_1" registered for profession 3 becomes "part_a_body_3_body_1".
        return "part" + SUFFIX_UNDERLINE + f[1] + SUFFIX_UNDERLINE + f[2] + SUFFIX_UNDERLINE + f[3] + SUFFIX_UNDERLINE + def;
    }

    /// <summary>
    /// Goes through getInstance, so the first registration may also read the lists. A second one
    /// for the same profession replaces the first.
    /// </summary>
    public static void AddDefaultBody(int profession, string body) => getInstance().default_body[profession] = body;
    public static void AddDefaultWeapon(int profession, string weapon) => getInstance().default_weapon[profession] = weapon;

    public void LogAsset(string assetOrgName) { }
    public void SaveHistoryAsset() { }

    // The default of the name's kind (first match wins), or null for a name of no listed kind.
    string? DefaultByKind(string name)
    {
        if (name.StartsWith(KEY_AVA_N, StringComparison.Ordinal)) return default_npc;
        if (name.StartsWith(KEY_AVA_M, StringComparison.Ordinal)) return default_monster;
        // The three narrower keys also begin with "efx_", so they must be tested before the
        // general default: "efx_chibang_01" gives default_wing, "efx_fire" gives default_efx.
        if (name.StartsWith(KEY_EFX, StringComparison.Ordinal))
        {
            if (name.StartsWith(KEY_EFX_CHIBANG, StringComparison.Ordinal)) return default_wing;
            if (name.StartsWith(KEY_FAIRY, StringComparison.Ordinal)) return default_fairy;
            if (name.StartsWith(KEY_FABAO, StringComparison.Ordinal)) return default_fabao;
            return default_efx;
        }
        if (name.StartsWith(KEY_WAV, StringComparison.Ordinal)) return default_wav;
        if (name.StartsWith(KEY_SCE, StringComparison.Ordinal)) return default_sce;
        if (name.StartsWith(KEY_UI_ATLAS, StringComparison.Ordinal)) return default_ui_atlas;
        if (name.StartsWith(KEY_UI_TU_BG, StringComparison.Ordinal) || name.StartsWith(KEY_UI_TU_SCE, StringComparison.Ordinal)) return default_tex;
        return null;
    }

    // A listed file name is confined to the local bundle folder; a name that would leave it counts as absent.
    static bool LocalBundleExists(string file)
    {
        var full = PathGuard.Confine(GlobalPath.PATH_ASSETBUNDLE, file);
        return full != null && File.Exists(full);
    }
}
