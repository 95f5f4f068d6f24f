// A texture shadow for one model: the light camera renders a depth image of the model into a
// square texture, and every frame the model's skinned meshes get the light's matrix and that
// texture, so their shader darkens what the light cannot see.
using System.Numerics;
using Engine;
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.Effects;

[ComponentType]
public class LightShadowMap : Behaviour, IImageEffect
{
    public static LightShadowMap? g_instance { get => ClientState.Current.Get<LightShadowMap>(); set => ClientState.Current.Set(value); }

    public static LightShadowMap? getInstance() => g_instance;

    public Camera? m_Camera;
    public Material? m_DepthMat;
    public RenderTexture? m_RenderTexture;
    public List<Renderer> m_Render = [];
    public GameObject? m_go;
    public int size;

    readonly List<SkinnedMeshRenderer> _found = [];

    protected override void Awake() => g_instance = this;

    public void SetRender(GameObject go, int size)
    {
        DestorySelf();
        if (!go)
        {
            DB.LogError("LightShadowMap.SetRender: no model object");
            return;
        }
        if (m_Camera)
        {
            var cam = m_Camera!;
            cam.Enabled = true;
            cam.DepthTextureMode |= DepthTextureMode.Depth;
            if (m_RenderTexture is null)
            {
                int s = Math.Max(1, size);
                m_RenderTexture = new RenderTexture(s, s, 0, RenderTextureFormat.ARGB32)
                {
                    Name = "shadowTexture" + InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    WrapMode = TextureWrapMode.Clamp,
                };
            }
            cam.TargetTexture = m_RenderTexture;
        }
        _found.Clear();
        go.GetComponentsInChildren(false, _found);
        foreach (var r in _found)
        {
            if (!r.Enabled) continue;
            _ = r.Materials; // the renderer's own copies receive the shadow
            m_Render.Add(r);
        }
        _found.Clear();
    }

    /// <summary>SetRender with the model and size the scripts stored in m_go and size.</summary>
    public void ReRender()
    {
        if (!m_go || size <= 0)
        {
            DB.LogWarning("LightShadowMap.ReRender: no model or size stored (m_go, size); nothing is rendered");
            return;
        }
        SetRender(m_go!, size);
    }

    /// <summary>Stops the shadowing: the list is emptied, the texture freed, the camera switched off.</summary>
    public void DestorySelf()
    {
        m_Render.Clear();
        var old = m_RenderTexture;
        m_RenderTexture = null;
        if (m_Camera)
        {
            if (ReferenceEquals(m_Camera!.TargetTexture, old)) m_Camera.TargetTexture = null;
            m_Camera.Enabled = false;
        }
        if (old) DestroyImmediate(old!);
    }

    /// <summary>Clears the instance.</summary>
    public void Destroy()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    protected override void Update()
    {
        if (m_Render.Count == 0) return;
        var cam = GetComponent<Camera>();
        if (!cam) return;
        // projection x view, as row vectors: view first
        Matrix4x4 m = cam!.WorldToCameraMatrix * Graphics.GetGPUProjectionMatrix(cam.ProjectionMatrix, true);
        for (int i = 0; i < m_Render.Count; i++)
        {
            var r = m_Render[i];
            if (!r) break;
            for (int k = 0; k < r.MaterialCount; k++)
            {
                if (r.GetSharedMaterial(k) is not { } mat) continue;
                mat.SetMatrix("_ShadowMatrix", m);
                mat.SetTexture("_ShadowTexture", m_RenderTexture);
            }
        }
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (m_DepthMat) Graphics.Blit(source, destination, m_DepthMat);
        else Graphics.Blit(source, destination);
    }

    protected override void OnDestroy()
    {
        DestorySelf();
        Destroy();
    }
}
