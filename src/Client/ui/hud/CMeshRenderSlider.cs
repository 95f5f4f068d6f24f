// A value bar on a generated quad: the mesh is made once, on the first positive value (its size
// the bar's pixel size over 100), then the value only scales the object along x and shifts it so
// that the bar stays pinned at its left end. A value of 0 switches the renderer off.
using System.Numerics;
using Engine;

namespace Client.UI;

[ComponentType]
public class CMeshRenderSlider : CHeadRect
{
    public MeshRenderer? meshRenderer;
    public MeshFilter? meshFilter;
    public float meshSizeX = 1f, meshSizeZ = 1f;
    public int meshSegment = 1;
    public Vector3 meshEulerAngles = new(-90f, 0f, 0f);
    public int width, height;
    public float value;
    public int renderQueue;
    public Mesh? m_mesh;
    public int m_meshVertCount;
    public float m_lastValue;
    public float m_minX, m_maxX;
    public Vector3[] m_tmpVer3List = new Vector3[4];
    public Vector3 m_tempVer31, m_tempVer32;
    public Vector2[] m_tmpVer2List = new Vector2[4];
    public Vector2 m_tempVer21, m_tempVer22;

    protected override void Awake()
    {
        m_lastValue = 0f;
        meshRenderer ??= GameObject.GetComponent<MeshRenderer>();
        meshFilter ??= GameObject.GetComponent<MeshFilter>();
    }

    protected override void Update() => Step();

    /// <summary>The per-frame step: follows a changed value.</summary>
    public void Step()
    {
        value = Math.Clamp(value, 0f, 1f);
        if (value == m_lastValue) return;
        if (value <= 0f)
        {
            if (meshRenderer != null && meshRenderer) meshRenderer.Enabled = false;
        }
        else
        {
            if (meshRenderer != null && meshRenderer && !meshRenderer.Enabled) meshRenderer.Enabled = true;
            if (m_mesh == null) MakeMesh();
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(value, s.Y, s.Z);
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(-(1f - value) / 2f, p.Y, p.Z);
        }
        m_lastValue = value;
    }

    void MakeMesh()
    {
        meshSizeX = width / PIXELS_PER_UNIT;
        meshSizeZ = height / PIXELS_PER_UNIT;
        m_mesh = BuildGridMesh(ref meshFilter, meshSegment, meshSizeX, meshSizeZ, meshEulerAngles);
        m_meshVertCount = m_mesh.VertexCount;
        if (renderQueue > 0 && meshRenderer != null && meshRenderer && meshRenderer.MaterialCount > 0)
            foreach (var m in meshRenderer.Materials)
                if (m != null) m.RenderQueue = renderQueue;
        m_minX = 1000f;
        m_maxX = -1000f;
        foreach (var v in m_mesh.VertexSpan)
        {
            m_minX = MathF.Min(m_minX, v.X);
            m_maxX = MathF.Max(m_maxX, v.X);
        }
        if (m_mesh.VertexCount < 4) return;
        var verts = m_mesh.VertexSpan;
        var uvs = m_mesh.UVSpan;
        for (int i = 0; i < 4; i++)
        {
            m_tmpVer3List[i] = verts[i];
            m_tmpVer2List[i] = uvs[i];
        }
        m_tmpVer3List[1].X = m_maxX;
        m_tmpVer3List[3].X = m_maxX;
        m_tmpVer2List[1].X = 1f;
        m_tmpVer2List[3].X = 1f;
        m_mesh.SetVertices(m_tmpVer3List);
        m_mesh.SetUVs(m_tmpVer2List);
        m_mesh.RecalculateBounds();
    }
}
