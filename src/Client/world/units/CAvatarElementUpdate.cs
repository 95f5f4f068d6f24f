// The part updater on a unit's model: one body part per slot, all merged into the single skinned
// mesh of the model's root renderer. Every part submesh becomes a submesh of the merged mesh with
// the part's material (bound to its shader spec), and the part's bones are found by name in the
// model's skeleton, in the part's bone-index order. Parts come from the pool of assets kept across
// scenes or are loaded from their bundles; after every merge the owner's callback gets the uid.
using Client.Assets;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Engine;

namespace Client.World;

[ComponentType]
public class CAvatarElementUpdate : Behaviour
{
    public const int T_cbi = 0, T_bone = 1, T_mat = 2, T_shader = 3;
    public const string PlayerShader = "HX/PlayerShader";
    public const string PlayerShaderOccTrans = "HX/PlayerShaderOccTrans";
    public const string PlayerShaderLow = "HX/PlayerShader_Low";
    public const string OccTransSpec = "asset|PlayerShaderOccTrans";

    public uint uid;
    public Dictionary<string, List<object?>> m_partDatas = new();
    public EVENT_ELEMENT? callback;
    public bool isClearCallback = true;
    public Dictionary<string, List<object?>> m_cacheAssetData = new();
    public GameObject? m_avatar;
    public SkinnedMeshRenderer? m_smr;
    public List<CombineInstance> m_combines = new();
    public List<Transform?> m_bones = new();
    public List<Material?> m_materials = new();
    public List<Transform> m_transforms = new();

    // Slots in the order they were first filled (the merge order).
    readonly List<string> _slotOrder = new();
    // The part each slot asked for last: a load that returns for an older request is stale.
    readonly Dictionary<string, string> _requested = new();
    // Parts whose load returned while a scene was loading: applied once it has loaded.
    readonly List<(string Slot, string Key, CAvaPartData Part)> _deferred = new();
    readonly HashSet<List<object?>> _merged = new();
    readonly EVENT_ELEMENT_LOAD _onLoaded;
    Mesh? _ownMesh;

    public CAvatarElementUpdate() => _onLoaded = OnPartLoaded;

    public static string GetAssetName(string assetName, string folderName) => string.Format("{0}_{1}_{2}", "part", folderName, assetName);

    /// <summary>Binds the updater to a unit object: its transforms (inactive ones too) and its root renderer.</summary>
    public void SetAvatar(GameObject? go)
    {
        m_avatar = go;
        m_combines.Clear();
        m_bones.Clear();
        m_materials.Clear();
        m_transforms.Clear();
        m_smr = null;
        if (go == null) return;
        Collect(go.Transform);
        m_smr = go.GetComponent<SkinnedMeshRenderer>();

        void Collect(Transform t)
        {
            m_transforms.Add(t);
            foreach (var child in t) Collect(child);
        }
    }

    /// <summary>Runs the request through the default-asset check, then changes its slot's part.</summary>
    public void SetData(CAvatarElementData data)
    {
        if (data == null) return;
        CDefaultAssetManager.getInstance().CheckAssetElement(data);
        if (string.IsNullOrEmpty(data.part) || data.partAssetName == null || data.partFolderName == null)
        {
            DB.LogError("CAvatarElementUpdate: a part change without slot or asset on unit " + uid);
            return;
        }
        UpdatePart(data.part, data.partAssetName, data.partFolderName);
    }

    public void UpdatePart(string slot, string assetName, string folderName)
    {
        var key = GetAssetName(assetName, folderName);
        _requested[slot] = key;
        if (!m_cacheAssetData.TryGetValue(key, out var part))
        {
            if (ClientServices.Current.Assets.GetDontDestroyObj(key) is CAvaPartData kept)
            {
                part = GetPartDatas(kept);
                m_cacheAssetData[key] = part;
            }
            else
            {
                WorldServices.Assets.LoadAsyn(key, _onLoaded, false, true, new List<string> { slot, key }, true);
                return;
            }
        }
        SetSlot(slot, part);
        MergePart();
    }

    void SetSlot(string slot, List<object?> part)
    {
        if (!m_partDatas.ContainsKey(slot)) _slotOrder.Add(slot);
        m_partDatas[slot] = part;
    }

    void OnPartLoaded(string assetName, object? obj, object? param)
    {
        if (this == null || param is not List<string> { Count: 2 } p) return;
        string slot = p[0], key = p[1];
        if (obj is not CAvaPartData data)
        {
            Debug.LogError(key + " is not CAvaPartData " + (obj?.GetType().Name ?? ""));
            return;
        }
        if (CSceneManager.getInstance().m_isLoading)
        {
            // Applying now would dress the unit inside a scene that is being replaced; it is
            // applied once the scene has loaded.
            DB.LogWarning("CAvatarElementUpdate: part " + key + " of unit " + uid + " arrived during a scene load; it is applied after the load");
            _deferred.Add((slot, key, data));
            return;
        }
        Apply(slot, key, data);
    }

    void Apply(string slot, string key, CAvaPartData data)
    {
        if (!m_cacheAssetData.TryGetValue(key, out var part))
        {
            part = GetPartDatas(data);
            m_cacheAssetData[key] = part;
        }
        if (_requested.TryGetValue(slot, out var latest) && latest != key)
        {
            DB.Log("CAvatarElementUpdate: part " + key + " of unit " + uid + " came after slot " + slot + " was given " + latest + "; dropped");
            return;
        }
        SetSlot(slot, part);
        MergePart();
    }

    protected override void Update()
    {
        if (_deferred.Count == 0 || CSceneManager.getInstance().m_isLoading) return;
        var ready = _deferred.ToArray();
        _deferred.Clear();
        foreach (var (slot, key, data) in ready) Apply(slot, key, data);
    }

    /// <summary>[one combine entry per submesh, the bone names, the material, the shader spec].</summary>
    public static List<object?> GetPartDatas(CAvaPartData data)
    {
        var combines = new List<CombineInstance>();
        if (data.mesh != null)
            for (int i = 0; i < data.mesh.SubMeshCount; i++) combines.Add(new CombineInstance(data.mesh, i));
        return [combines, data.content ?? [], data.material, data.shader];
    }

    /// <summary>Merges every slot's part into the root renderer's mesh, in slot first-fill order.</summary>
    public void MergePart()
    {
        var smr = m_smr;
        if (this == null || smr is null || !smr) return;
        m_combines.Clear();
        m_bones.Clear();
        m_materials.Clear();
        _merged.Clear();
        var root = m_avatar != null ? m_avatar.Transform : Transform;
        foreach (var slot in _slotOrder)
        {
            var part = m_partDatas[slot];
            // The same part in two slots is drawn once: its vertices and bones go in once.
            if (!_merged.Add(part)) continue;
            var combines = (List<CombineInstance>)part[T_cbi]!;
            var names = (string[])part[T_bone]!;
            var material = part[T_mat] as Material;
            m_combines.AddRange(combines);
            foreach (var name in names)
            {
                var bone = FindBone(name);
                if (bone == null)
                {
                    // Keep the place: the later bones of the merge stay at their indices.
                    DB.LogWarning("CAvatarElementUpdate: unit " + uid + " has no bone " + name + "; the unit's root stands in");
                    bone = root;
                }
                m_bones.Add(bone);
            }
            if (material != null && part[T_shader] is string spec && WorldServices.Assets.LoadShader(spec) is Shader s) material.Shader = s;
            // One material per submesh, so every later part's materials stay on their submeshes.
            for (int i = 0; i < combines.Count; i++) m_materials.Add(material);
        }
        // Only a mesh of this updater's own is cleared and reused: a mesh that came with the model
        // template is an asset other units draw too.
        var mesh = smr.SharedMesh;
        if (mesh == null || !ReferenceEquals(mesh, _ownMesh))
        {
            mesh = _ownMesh = new Mesh("merged " + (m_avatar != null ? m_avatar.Name : Name));
            smr.SharedMesh = mesh;
        }
        else mesh.Clear();
        smr.Bones = [.. m_bones];
        smr.SharedMaterials = [.. m_materials];
        MeshCombiner.Combine(mesh, m_combines, mergeSubMeshes: false, useMatrices: false);
        var cb = callback;
        if (cb == null) return;
        if (isClearCallback) callback = null;
        cb(uid);
    }

    protected override void OnDestroy()
    {
        if (_ownMesh is not null) Destroy(_ownMesh);
        _ownMesh = null;
    }

    Transform? FindBone(string name)
    {
        foreach (var t in m_transforms)
            if (t != null && t.Name == name) return t;
        return null;
    }

    /// <summary>The first of the renderer's own material copies whose name holds the kind and,
    /// when a shader name is given, whose shader is named so.</summary>
    public Material? GetMaterial(string kind, string? shaderName)
    {
        if (m_smr == null) return null;
        foreach (var m in m_smr.Materials)
        {
            if (m == null || !m.Name.Contains(kind)) continue;
            if (string.IsNullOrEmpty(shaderName) || m.ShaderName == shaderName) return m;
        }
        return null;
    }

    Material? BodyMaterial() =>
        GetMaterial("body_", PlayerShader) ?? GetMaterial("body_", PlayerShaderOccTrans) ?? GetMaterial("body_", PlayerShaderLow);

    public void SetOccTransShader()
    {
        if (BodyMaterial() is { } m && WorldServices.Assets.LoadShader(OccTransSpec) is Shader s) m.Shader = s;
    }

    public void SetBodyShader(string shaderName)
    {
        if (BodyMaterial() is { } m && WorldServices.Assets.LoadShader("asset|" + shaderName) is Shader s) m.Shader = s;
    }
}
