// The rectangle of a head-up mesh widget: its size and its nine anchor points in world space,
// and the grid mesh both mesh widgets draw on (a quad in the local XZ plane, centred on the
// origin, turned by the widget's mesh angles).
using System.Numerics;
using Engine;

namespace Client.UI;

[ComponentType]
public class CHeadRect : Behaviour
{
    public const float PIXELS_PER_UNIT = 100f;

    public Dictionary<CHeadAnchor, Vector3>? mAnchors;
    public float widthRect, heightRect;

    public float Width => widthRect;
    public float Height => heightRect;

    public Vector3 GetAnchorPoint(CHeadAnchor anchor) =>
        mAnchors != null && mAnchors.TryGetValue(anchor, out var p) ? p : Vector3.Zero;

    public void InitSelfAnchors(Vector3 centre, float width, float height)
    {
        mAnchors ??= new Dictionary<CHeadAnchor, Vector3>();
        float w = width / 2f, h = height / 2f;
        mAnchors[CHeadAnchor.BottomLeft] = centre + new Vector3(-w, -h, 0f);
        mAnchors[CHeadAnchor.Left] = centre + new Vector3(-w, 0f, 0f);
        mAnchors[CHeadAnchor.TopLeft] = centre + new Vector3(-w, h, 0f);
        mAnchors[CHeadAnchor.Top] = centre + new Vector3(0f, h, 0f);
        mAnchors[CHeadAnchor.TopRight] = centre + new Vector3(w, h, 0f);
        mAnchors[CHeadAnchor.Right] = centre + new Vector3(w, 0f, 0f);
        mAnchors[CHeadAnchor.BottomRight] = centre + new Vector3(w, -h, 0f);
        mAnchors[CHeadAnchor.Bottom] = centre + new Vector3(0f, -h, 0f);
        mAnchors[CHeadAnchor.Center] = centre;
        widthRect = width;
        heightRect = height;
    }

    /// <summary>Builds the n x n grid mesh of size X x Z, gives it to the holder and stores the anchors.</summary>
    protected Mesh BuildGridMesh(ref MeshFilter? holder, int n, float sizeX, float sizeZ, Vector3 eulerAngles)
    {
        if (n < 1) n = 1;
        int side = n + 1;
        var vertices = new Vector3[side * side];
        var uvs = new Vector2[side * side];
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
            {
                vertices[i * side + j] = new Vector3(sizeX / n * j - sizeX / 2f, 0f, sizeZ / n * i - sizeZ / 2f);
                uvs[i * side + j] = new Vector2((float)j / n, (float)i / n);
            }
        var triangles = new int[6 * n * n];
        int t = 0;
        for (int j = 0; j < n; j++)
            for (int k = 0; k < n; k++)
            {
                int b = j * side + k, a = j * side + k + n;
                triangles[t++] = b; triangles[t++] = a + 2; triangles[t++] = b + 1;
                triangles[t++] = b; triangles[t++] = a + 1; triangles[t++] = a + 2;
            }
        var mesh = new Mesh(GameObject.Name + "_mesh") { Vertices = vertices, UV = uvs, Triangles = triangles };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        if (holder == null || !holder) holder = GameObject.GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        holder.SharedMesh = mesh;
        Transform.LocalEulerAngles = eulerAngles;
        var bounds = mesh.Bounds;
        InitSelfAnchors(Transform.Position + bounds.Center, bounds.Size.X, bounds.Size.Z);
        return mesh;
    }
}
