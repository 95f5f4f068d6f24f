// A generated flat quad (segments x segments cells on the object's XZ plane) whose texture
// rectangle can be set. It has no per-frame work. The rectangle is spread over every vertex, so
// a quad of several segments shows the same rectangle as the one-segment quad.
using System.Numerics;
using Engine;
using Client.Core.Logging;

namespace Client.Effects;

/// <summary>
/// Builds the grid mesh on waking and hands it to the object's mesh filter; after that only its UVs
/// are rewritten. Init makes the geometry and finishes by calling SetUV with the stored corners,
/// while SetUV calls Init first when the filter or its mesh is missing. The two share the vertex
/// count and segment count of the built mesh, which must match it for the UV array to fit.
/// </summary>
[ComponentType]
public class CMeshFilterUVOffset : Behaviour
{
    public int arg;
    public Vector2 begin;
    public Vector2 end;
    public Mesh? m_mesh;
    public int m_meshUVCount;
    public Vector2[] m_uvList = new Vector2[4];
    public float meshSizeX = 0.7f;
    public float meshSizeZ = 0.7f;
    public int meshSegment = 1;
    public MeshRenderer? meshRenderer;
    public MeshFilter? meshFilter;

    protected override void Awake()
    {
        Enabled = false;
        Init();
    }

    void Init()
    {
        meshRenderer = GameObject.GetComponent<MeshRenderer>();
        meshFilter = GameObject.GetComponent<MeshFilter>();
        if (meshFilter == null)
        {
            DB.LogError("CMeshFilterUVOffset on " + GameObject.Name + ": no mesh filter; no quad is built");
            return;
        }
        int s = meshSegment;
        if (s < 1)
        {
            DB.LogError("CMeshFilterUVOffset on " + GameObject.Name + ": " + s + " segments; building one");
            s = 1;
        }
        // A row of s cells has s + 1 vertices, so vertex (row i, column j) sits at i * side + j;
        // two segments give 9 vertices.
        int side = s + 1;
        var vertices = new Vector3[side * side];
        var uvs = new Vector2[side * side];
        for (int i = 0; i <= s; i++)
            for (int j = 0; j <= s; j++)
            {
                vertices[i * side + j] = new Vector3(meshSizeX / s * j - meshSizeX / 2f, 0f, meshSizeZ / s * i - meshSizeZ / 2f);
                uvs[i * side + j] = new Vector2(j / (float)s, i / (float)s);
            }
        var triangles = new int[s * s * 6];
        int t = 0;
        for (int row = 0; row < s; row++)
            for (int col = 0; col < s; col++)
            {
                // b is the cell's first corner, b + s + 1 the one above it in the next row and b +
                // s + 2 the opposite one. With one segment the triangles are 0, 3, 1 and 0, 2, 3.
                int b = row * side + col;
                triangles[t++] = b; triangles[t++] = b + s + 2; triangles[t++] = b + 1;
                triangles[t++] = b; triangles[t++] = b + s + 1; triangles[t++] = b + s + 2;
            }
        var mesh = new Mesh("CMeshFilterUVOffset") { Vertices = vertices, UV = uvs, Triangles = triangles };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        m_mesh = mesh;
        meshFilter.SharedMesh = mesh;
        m_meshUVCount = vertices.Length;
        _segments = s;
        SetUV(begin, end);
    }

    /// <summary>
    /// Segments the mesh was really built with; meshSegment may be below 1 or change afterwards.
    /// </summary>
    int _segments = 1;

    public void SetUV(Vector2 uvBegin, Vector2 uvEnd)
    {
        // Stored before Init can run, because Init applies begin and end itself.
        begin = uvBegin;
        end = uvEnd;
        if (meshFilter == null || meshFilter.SharedMesh == null)
        {
            Init();
            if (meshFilter == null || meshFilter.SharedMesh == null) return;
        }
        if (m_uvList.Length != m_meshUVCount) m_uvList = new Vector2[Math.Max(4, m_meshUVCount)];
        int s = _segments, side = s + 1;
        for (int i = 0; i <= s; i++)
            for (int j = 0; j <= s; j++)
            {
                int k = i * side + j;
                if (k >= m_uvList.Length) break;
                // Linear blend by column and row: with two segments, (0, 0) to (0.5, 1) gives the
                // middle vertex (0.25, 0.5).
                m_uvList[k] = new Vector2(uvBegin.X + (uvEnd.X - uvBegin.X) * j / s, uvBegin.Y + (uvEnd.Y - uvBegin.Y) * i / s);
            }
        meshFilter.SharedMesh.UV = m_uvList.Length == m_meshUVCount ? m_uvList : m_uvList[..m_meshUVCount];
    }
}
