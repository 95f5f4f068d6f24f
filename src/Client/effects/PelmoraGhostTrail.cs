// A trail of fading after-images behind a moving skinned model. While the trail is on, every
// interval the current pose is baked into a mesh of its own and drawn each frame where the model
// stood; a snapshot stays opaque for its life, then its "_Opacity" falls to 0 over the fade time
// and it is released. Snapshots are drawn straight from their meshes (no scene objects) and are
// released with the component.
using Engine;

namespace Client.Effects;

[ComponentType]
public class PelmoraGhostTrail : Behaviour
{
    public bool openGhostTrail;
    public Material? ghostMaterial;
    public float intervalTime = 0.2f;
    public float lifeTime = 0.5f;
    public float fadeTime = 0.3f;
    public float updateTime;
    public List<PelmoraGhostItem> ghostList = new();
    public SkinnedMeshRenderer? skinnedMesh;

    bool _reportedNoRenderer;

    protected override void Start() => skinnedMesh = GetComponent<SkinnedMeshRenderer>();

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (openGhostTrail)
        {
            updateTime += dt;
            if (updateTime >= intervalTime)
            {
                // The overshoot carries into the next interval, so snapshots keep their spacing
                // whatever the frame time.
                updateTime = intervalTime > 0f ? updateTime - intervalTime : 0f;
                if (updateTime >= intervalTime) updateTime = 0f;
                CreateGhostItem();
            }
        }
        if (ghostList.Count > 0)
        {
            FadeGhostItem(dt);
            DrawGhostItem(dt);
        }
    }

    public void CreateGhostItem()
    {
        var r = skinnedMesh;
        if (r is null || !r || ghostMaterial is null || !ghostMaterial)
        {
            if (!_reportedNoRenderer)
            {
                _reportedNoRenderer = true;
                Debug.LogWarning($"PelmoraGhostTrail on '{GameObject.Name}': no skinned mesh renderer or ghost material; no after-images");
            }
            return;
        }
        var mesh = new Mesh(GameObject.Name + " ghost");
        r.BakeMesh(mesh);
        ghostList.Add(new PelmoraGhostItem(mesh, Transform.LocalToWorldMatrix, new Material(ghostMaterial)));
    }

    public void FadeGhostItem() => FadeGhostItem(Time.DeltaTime);

    public void FadeGhostItem(float dt)
    {
        for (int i = ghostList.Count - 1; i >= 0; i--)
        {
            var g = ghostList[i];
            if (g.Age <= lifeTime) continue;
            g.FadeLerp += fadeTime > 0f ? dt / fadeTime : float.PositiveInfinity;
            g.Alpha = 1f + (0f - 1f) * Math.Clamp(g.FadeLerp, 0f, 1f);
            if (g.FadeLerp > 1f)
            {
                Release(g);
                ghostList.RemoveAt(i);
            }
            else g.Mat.SetFloat("_Opacity", g.Alpha);
        }
    }

    public void DrawGhostItem() => DrawGhostItem(Time.DeltaTime);

    public void DrawGhostItem(float dt)
    {
        int layer = GameObject.Layer;
        for (int i = 0; i < ghostList.Count; i++)
        {
            var g = ghostList[i];
            g.Age += dt;
            // Every submesh of a merged body, each with the snapshot's material.
            for (int s = 0; s < g.Mesh.SubMeshCount; s++) Graphics.DrawMesh(g.Mesh, g.Matrix, g.Mat, layer, null, s);
        }
    }

    static void Release(PelmoraGhostItem g)
    {
        DestroyImmediate(g.Mesh);
        DestroyImmediate(g.Mat);
    }

    protected override void OnDestroy()
    {
        foreach (var g in ghostList) Release(g);
        ghostList.Clear();
    }
}
