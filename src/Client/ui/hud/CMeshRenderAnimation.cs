// A sprite-frame animation on a generated quad drawn with an atlas's sprite material: the frames
// are the atlas's sprites whose names start with the prefix, in name order (as text). The clock
// runs on the real frame step (at most one second a frame); a non-looping animation ends showing
// its last frame. The atlas comes from the loader's keep-alive pool by name, else is loaded.
using System.Numerics;
using Engine;
using Toolkit;
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.UI;

/// <summary>
/// Update drives Step, which does nothing until there is an atlas, a non-empty prefix and a
/// StartPlay call. Step fills m_sprites when it finds it empty, advances m_index by the clock and
/// lets CalculateUV show that sprite. The first sprite shown builds the quad through BuildGridMesh
/// and fixes its size; later ones only rewrite its UVs. SetSpritePrefix empties both the list and
/// the mesh, so the next steps build them anew.
/// </summary>
[ComponentType]
public class CMeshRenderAnimation : CHeadRect
{
    public const string PrefixError = "prefix is error!";

    public MeshRenderer? meshRenderer;
    public MeshFilter? meshFilter;
    public bool playing;
    public float meshSizeX = 1f, meshSizeZ = 1f;
    public int meshSegment = 1;
    public Vector3 meshEulerAngles = new(-90f, 0f, 0f);
    public UIAtlas? atlas;
    public string? m_atlasName = "";
    public string spritePrefix = "";
    public List<UISpriteData> m_sprites = new();
    public int renderQueue;
    public int fps = 30;
    public bool loop = true;
    public float m_delta;
    public int m_index;
    public bool m_active = true;
    public Mesh? m_mesh;
    public int m_meshUVCount;
    public UISpriteData? m_uvSpriteData;
    public Rect m_uvRect;
    public Vector2 m_uvBegin, m_uvEnd;
    public Vector2[] m_uvList = new Vector2[4];
    public int pixelSizeX, pixelSizeZ;

    /// <summary>
    /// Ordinal order compares digit by digit: "run10" comes before "run2", so frame numbers need
    /// leading zeros.
    /// </summary>
    static readonly Comparison<UISpriteData> s_byName = (a, b) => string.CompareOrdinal(a.name, b.name);

    /// <summary>
    /// The renderer is looked up before GetAtlas because ApplyMaterial gives up without one.
    /// </summary>
    protected override void Awake()
    {
        meshRenderer ??= GameObject.GetComponent<MeshRenderer>();
        meshFilter ??= GameObject.GetComponent<MeshFilter>();
        GetAtlas();
    }

    public void SetAtlasName(string name)
    {
        if (name == m_atlasName) return;
        // GetAtlas returns at once while an atlas is set, so the old one has to go first.
        atlas = null;
        m_atlasName = name;
        if (meshRenderer != null && meshRenderer) meshRenderer.SharedMaterial = null;
        GetAtlas();
    }

    public void GetAtlas()
    {
        if (atlas != null || string.IsNullOrEmpty(m_atlasName)) return;
        if (HudAssets.PooledAtlas(m_atlasName) is { } pooled)
        {
            Use(pooled);
            return;
        }
        OnLoaded(m_atlasName, ClientServices.Current.Assets.LoadSync<object>(m_atlasName, false, false, true));
    }

    /// <summary>
    /// A failed load leaves atlas null, so a later GetAtlas tries again. The pool receives the
    /// atlas component itself, which PooledAtlas accepts as well as a GameObject.
    /// </summary>
    void OnLoaded(string assetName, object? obj)
    {
        var found = (obj as GameObject) is { } go && go ? go.GetComponent<UIAtlas>() : null;
        if (found == null) return;
        Use(found);
        ClientServices.Current.Assets.CacheDontDestroyObj(assetName, found);
    }

    void Use(UIAtlas a)
    {
        atlas = a;
        ApplyMaterial();
    }

    void ApplyMaterial()
    {
        if (meshRenderer == null || !meshRenderer || atlas == null) return;
        meshRenderer.SharedMaterial = atlas.spriteMaterial;
        // A renderQueue of 0 or less leaves the material's queue untouched.
        if (renderQueue > 0 && meshRenderer.Material is { } own) own.RenderQueue = renderQueue;
    }

    public void SetSpritePrefix(string prefix)
    {
        if (prefix == spritePrefix) return;
        spritePrefix = prefix ?? "";
        m_sprites.Clear();
        ClearMesh();
    }

    public void ClearMesh()
    {
        if (m_mesh != null) DestroyImmediate(m_mesh);
        // With the field null, CalculateUV builds a new quad sized for the sprite it shows next.
        m_mesh = null;
    }

    public void StartPlay()
    {
        m_delta = 0f;
        // Index 0 is valid in every non-empty list, whatever the previous run left behind.
        m_index = 0;
        playing = true;
        m_active = true;
    }

    public void StopPlay() => playing = false;

    public void RebuildSpriteList()
    {
        m_sprites.Clear();
        if (atlas == null) return;
        foreach (var sp in atlas.spriteList)
            if (string.IsNullOrEmpty(spritePrefix) || sp.name.StartsWith(spritePrefix, StringComparison.Ordinal)) m_sprites.Add(sp);
        m_sprites.Sort(s_byName);
    }

    /// <summary>
    /// Call it before ClearReference: without an atlas the name becomes null, and GetAtlas then has
    /// nothing to load.
    /// </summary>
    public void SaveAtlasName() => m_atlasName = atlas != null ? atlas.GameObject.Name : null;

    public void ClearReference()
    {
        atlas = null;
        if (meshRenderer != null && meshRenderer) meshRenderer.SharedMaterial = null;
    }

    /// <summary>
    /// Read only when the quad is built, so a change on an existing mesh waits for ClearMesh. An
    /// axis of 0 or less takes the sprite's own size; 50 gives 0.5 units.
    /// </summary>
    public void SetPixelSize(int x, int z)
    {
        pixelSizeX = x;
        pixelSizeZ = z;
    }

    protected override void Update() => Step(Time.UnscaledDeltaTime);

    /// <summary>The per-frame step with the real frame time <paramref name="realDelta"/>.</summary>
    public void Step(float realDelta)
    {
        if (!playing || atlas == null || string.IsNullOrEmpty(spritePrefix)) return;
        if (m_sprites.Count == 0) RebuildSpriteList();
        if (m_sprites.Count == 0)
        {
            DB.LogError(PrefixError);
            // Stopping here logs the error once per start instead of on every frame.
            playing = false;
            return;
        }
        // Every 80th frame a renderer whose shared material is no longer the atlas's gets it back.
        if (Time.FrameCount % 80 == 0 && meshRenderer != null && meshRenderer && !ReferenceEquals(meshRenderer.SharedMaterial, atlas.spriteMaterial))
            ApplyMaterial();
        if (m_sprites.Count == 1)
        {
            CalculateUV();
            playing = false;
            return;
        }
        if (!m_active || fps <= 0) return;
        m_delta += MathF.Min(1f, realDelta);
        float r = 1f / fps;
        // At 10 fps a step of 0.25 s advances two frames and carries about 0.05 s over to the next
        // step.
        while (r < m_delta)
        {
            m_delta -= r;
            m_index++;
            if (m_index >= m_sprites.Count)
            {
                m_index = 0;
                // Without looping this turns false, and the skipped CalculateUV below leaves the
                // last sprite's UVs on the mesh.
                m_active = loop;
            }
            if (m_active) CalculateUV();
        }
    }

    void CalculateUV()
    {
        var sp = m_uvSpriteData = m_sprites[m_index];
        if (m_mesh == null)
        {
            meshSizeX = (pixelSizeX > 0 ? pixelSizeX : sp.width) / PIXELS_PER_UNIT;
            meshSizeZ = (pixelSizeZ > 0 ? pixelSizeZ : sp.height) / PIXELS_PER_UNIT;
            // One segment gives exactly the four vertices that m_uvList covers.
            m_mesh = BuildGridMesh(ref meshFilter, 1, meshSizeX, meshSizeZ, meshEulerAngles);
            m_meshUVCount = m_mesh.VertexCount;
        }
        var tex = atlas?.texture;
        float w = tex != null ? tex.Width : 1f, h = tex != null ? tex.Height : 1f;
        // The toolkit's sprite rectangles count rows from the texture's bottom, as its own widgets draw them.
        float uMin = sp.x / w, uMax = (sp.x + sp.width) / w, vMin = sp.y / h, vMax = (sp.y + sp.height) / h;
        // A sprite at x 64, 32 wide, in a 256 wide texture spans u 0.25 to 0.375.
        m_uvRect = new Rect(uMin, vMin, uMax - uMin, vMax - vMin);
        m_uvBegin = new Vector2(uMin, vMin);
        m_uvEnd = new Vector2(uMax, vMax);
        SetUV(uMin, vMin, uMax, vMax);
    }

    /// <summary>
    /// The corner order must match BuildGridMesh's vertices: the lower row left to right, then the
    /// upper row.
    /// </summary>
    public void SetUV(float uMin, float vMin, float uMax, float vMax)
    {
        if (m_mesh == null || m_mesh.VertexCount < 4) return;
        m_uvList[0] = new Vector2(uMin, vMin);
        m_uvList[1] = new Vector2(uMax, vMin);
        m_uvList[2] = new Vector2(uMin, vMax);
        m_uvList[3] = new Vector2(uMax, vMax);
        m_mesh.SetUVs(m_uvList);
    }
}
