// Puts back on a loaded level what its bundle leaves out: each listed material gets its shader
// (from a shader spec "source|name"), render queue and textures, and each listed mesh filter its
// mesh, from the asset pools and bundles; then the level's static scenery under
// "objsce_container" is batched. Level data puts this component on a scene object; it works when
// it starts, as two routines: the materials in the first step, the meshes one entry in the first
// frame and three in each later one. Bad entries are logged and skipped; a material whose shader
// cannot be had keeps drawing with the engine's fallback shader.
using System.Collections;
using Client.Core.Configuration;
using Client.Core.Logging;
using Engine;

namespace Client.World;

/// <summary>
/// Control splits in Start into two independent routines. The material pass walks mListMaterial
/// and, for each entry, picks a shader through FindShader and then sets textures through
/// BindTextures. The mesh pass sends each entry of mListMesh to Rebind and combines the scenery
/// only after the last one. The lists are read while the routines run, so they must be filled
/// before Start; assets come from WorldServices.Assets, the pool being asked before a load.
/// </summary>
[ComponentType]
public class CSceneDepend : Behaviour
{
    public const string ContainerName = "objsce_container";
    public const string NoMeshList = "mListMesh is null";
    public const string FallbackShader = "Mobile/Diffuse";

    /// <summary>
    /// Its index also selects the entry in the render queue, shader, property and texture name
    /// lists. Each of those may be null or shorter, which counts as having no entry for that
    /// material.
    /// </summary>
    public Material?[]? mListMaterial;
    public int[]? mListRenderQueue;
    public string?[]? mListShader;
    /// <summary>
    /// Property names joined by '|', paired by position with the texture names at the same index of
    /// mListTextureName.
    /// </summary>
    public string?[]? mListProperty;
    public string?[]? mListTextureName;
    /// <summary>
    /// Indexed on its own, unrelated to the material lists.
    /// </summary>
    public MeshRef?[]? mListMesh;

    /// <summary>The batch renderers made for the static scenery (after the mesh routine).</summary>
    [NonSerialized] public List<MeshRenderer>? batches;

    /// <summary>
    /// Kept so that OnDestroy can stop them; the mesh routine may still be waiting between two
    /// frames then.
    /// </summary>
    Routine? m_materials, m_meshes;

    protected override void Start()
    {
        m_materials = StartRoutine(MaterialRoutine());
        m_meshes = StartRoutine(MeshRoutine());
    }

    protected override void OnDestroy()
    {
        StopRoutine(m_materials);
        StopRoutine(m_meshes);
    }

    // ---- materials ----

    IEnumerator MaterialRoutine()
    {
        RebindMaterials();
        yield break;
    }

    void RebindMaterials()
    {
        var mats = mListMaterial;
        if (mats == null || mats.Length == 0) return;
        for (int i = 0; i < mats.Length; i++)
        {
            var mat = mats[i];
            if (mat == null || !mat) continue;
            mat.Shader = FindShader(i, mat);
            // A queue of zero or less means no override, so the material's queue is not set here.
            if (mListRenderQueue != null && i < mListRenderQueue.Length && mListRenderQueue[i] > 0) mat.RenderQueue = mListRenderQueue[i];
            BindTextures(i, mat);
        }
    }

    Shader FindShader(int i, Material mat)
    {
        var spec = mListShader != null && i < mListShader.Length ? mListShader[i] : null;
        if (spec == null)
        {
            DB.LogError("CSceneDepend: material " + i + " (" + mat.Name + ") has no shader spec; it draws with " + FallbackShader);
            return Fallback();
        }
        // Exactly one bar is accepted: an empty spec splits into one part and "a|b|c" into three,
        // and both end in the fallback.
        var parts = spec.Split('|');
        if (parts.Length != 2)
        {
            DB.LogError("CSceneDepend: the shader spec \"" + spec + "\" of material " + mat.Name + " is not source|name; it draws with " + FallbackShader);
            return Fallback();
        }
        var (source, name) = (parts[0], parts[1]);
        if (source == GlobalPath.TAG_SHADER_DALKO)
        {
            var found = Shader.Find(name);
            if (found != null) return found;
            DB.LogError("CSceneDepend: the engine has no shader \"" + name + "\" for material " + mat.Name + "; it draws with " + FallbackShader);
            return Fallback();
        }
        if (source == GlobalPath.TAG_SHADER_ASSET)
        {
            var assets = WorldServices.Assets;
            // The type tests reject null as well as an asset of another type, so either result
            // moves on to the load and then to the fallback.
            if (assets.GetTempObj(name) is Shader pooled) return pooled;
            if (assets.LoadSync(name, false, true, false) is Shader shipped) return shipped;
            return Fallback();
        }
        DB.LogError("CSceneDepend: unknown shader source \"" + source + "\" in \"" + spec + "\" of material " + mat.Name + "; it draws with " + FallbackShader);
        return Fallback();
    }

    static Shader Fallback() => Shader.Find(FallbackShader) ?? Shader.Default;

    void BindTextures(int i, Material mat)
    {
        var names = mListTextureName != null && i < mListTextureName.Length ? mListTextureName[i] : null;
        var props = mListProperty != null && i < mListProperty.Length ? mListProperty[i] : null;
        // This must come before the split: an empty string splits into one empty part, so two
        // empty lists would match 1 to 1 and set a property with an empty name.
        if (string.IsNullOrEmpty(names) && string.IsNullOrEmpty(props)) return;
        var n = (names ?? "").Split('|');
        var p = (props ?? "").Split('|');
        if (n.Length != p.Length)
        {
            DB.LogError("CSceneDepend: material " + mat.Name + " lists " + n.Length + " textures for " + p.Length + " properties; its textures are skipped");
            return;
        }
        var assets = WorldServices.Assets;
        for (int j = 0; j < n.Length; j++)
        {
            // An empty name clears its property on purpose: "a||c" with "p|q|r" sets p and r and
            // clears q.
            if (n[j].Length == 0)
            {
                mat.SetTexture(p[j], null);
                continue;
            }
            // A null or an asset that is not a texture falls through to the next source, ending
            // with the default texture.
            var tex = assets.GetTempObj(n[j]) as Texture
                ?? assets.LoadSync(n[j], false, false, false) as Texture
                ?? assets.LoadSync(assets.DefaultTextureName, false, false, false) as Texture;
            if (tex == null) DB.LogWarning("CSceneDepend: texture " + n[j] + " and the default texture are missing; " + p[j] + " of " + mat.Name + " is cleared");
            mat.SetTexture(p[j], tex);
        }
    }

    // ---- meshes ----

    IEnumerator MeshRoutine()
    {
        var list = mListMesh;
        // Ending here also skips the batching, so batches stays null.
        if (list == null || list.Length == 0)
        {
            Debug.Log(NoMeshList);
            yield break;
        }
        for (int i = 0; i < list.Length; i++)
        {
            Rebind(list[i], i);
            // Spreads the loading over frames: seven entries run as 0, then 1 to 3, then 4 to 6,
            // with batching one step later; with five, batching follows entry 4 in the same step.
            if (i % 3 == 0) yield return null;
        }
        var container = GameObject.Find(ContainerName);
        if (container == null)
        {
            DB.LogWarning("CSceneDepend: no " + ContainerName + " to batch");
            yield break;
        }
        // Has to follow the loop, because batching combines the meshes the filters hold at that
        // moment.
        batches = StaticBatching.Combine(container);
        DB.Log("CSceneDepend: " + batches.Count + " static batches under " + ContainerName);
    }

    static void Rebind(MeshRef? entry, int i)
    {
        if (entry == null) return;
        var spec = entry.meshName ?? "";
        int bar = spec.IndexOf('|');
        // The second search starts after the first bar, so only one bar passes: "rock|body" gives
        // bar 4, asset "rock" and mesh "body". A null name was turned into an empty one and is
        // rejected here too.
        if (bar < 0 || spec.IndexOf('|', bar + 1) >= 0)
        {
            DB.LogError("CSceneDepend: mesh entry " + i + " \"" + spec + "\" is not asset|mesh; skipped");
            return;
        }
        string assetName = spec[..bar], meshName = spec[(bar + 1)..];
        // An entry such as "|body" names no source and is passed over without a log line, even
        // when its filter is missing.
        if (assetName.Length == 0) return;
        if (entry.filter == null || !entry.filter)
        {
            DB.LogError("CSceneDepend: mesh entry " + i + " (" + spec + ") has no mesh filter; skipped");
            return;
        }
        var assets = WorldServices.Assets;
        var asset = assets.GetTempObj(assetName) ?? assets.LoadSync(assetName, false, false, false);
        if (asset is not GameObject go || !go)
        {
            DB.LogWarning("CSceneDepend: mesh source " + assetName + " is missing; " + entry.filter.Name + " keeps its mesh");
            return;
        }
        // Inactive children are searched too; the first mesh whose name matches exactly, case
        // included, wins.
        foreach (var f in go.GetComponentsInChildren<MeshFilter>(true))
        {
            var mesh = f.SharedMesh;
            if (mesh != null && mesh.Name == meshName)
            {
                entry.filter.SharedMesh = mesh;
                return;
            }
        }
        DB.LogWarning("CSceneDepend: " + assetName + " has no mesh " + meshName + "; " + entry.filter.Name + " keeps its mesh");
    }
}
