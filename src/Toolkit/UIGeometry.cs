// Geometry of one widget: quads (four vertices each: bottom left, top left, top right, bottom
// right) in the widget's local space with their UVs and colours, and the same vertices moved
// into the space of the panel that draws them.
using System.Numerics;
using Engine;

namespace Toolkit;

public class UIGeometry
{
    /// <summary>Vertices in the widget's local space.</summary>
    public readonly List<Vector3> verts = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<Color> cols = new();

    /// <summary>Vertices in the panel's space, made by ApplyTransform.</summary>
    public readonly List<Vector3> rtpVerts = new();

    public bool hasVertices => verts.Count > 0;

    /// <summary>True when ApplyTransform ran since the last fill.</summary>
    public bool hasTransformed => rtpVerts.Count > 0 && rtpVerts.Count == verts.Count;

    public void Clear()
    {
        verts.Clear();
        uvs.Clear();
        cols.Clear();
        rtpVerts.Clear();
    }

    /// <summary>Adds one quad with per-corner UVs given as a rectangle (u0, v0, u1, v1).</summary>
    public void AddQuad(float x0, float y0, float x1, float y1, Vector4 uv, Color color)
    {
        verts.Add(new Vector3(x0, y0, 0f));
        verts.Add(new Vector3(x0, y1, 0f));
        verts.Add(new Vector3(x1, y1, 0f));
        verts.Add(new Vector3(x1, y0, 0f));
        uvs.Add(new Vector2(uv.X, uv.Y));
        uvs.Add(new Vector2(uv.X, uv.W));
        uvs.Add(new Vector2(uv.Z, uv.W));
        uvs.Add(new Vector2(uv.Z, uv.Y));
        cols.Add(color);
        cols.Add(color);
        cols.Add(color);
        cols.Add(color);
    }

    /// <summary>Moves the local vertices into panel space with `widgetToPanel`.</summary>
    public void ApplyTransform(in Matrix4x4 widgetToPanel)
    {
        rtpVerts.Clear();
        for (int i = 0; i < verts.Count; i++) rtpVerts.Add(Vector3.Transform(verts[i], widgetToPanel));
    }

    /// <summary>Appends the panel-space vertices, UVs and colours to a draw call's buffers.</summary>
    public void WriteToBuffers(List<Vector3> v, List<Vector2> u, List<Color> c)
    {
        var src = rtpVerts.Count == verts.Count ? rtpVerts : verts;
        for (int i = 0; i < src.Count; i++)
        {
            v.Add(src[i]);
            u.Add(i < uvs.Count ? uvs[i] : default);
            c.Add(i < cols.Count ? cols[i] : Color.White);
        }
    }
}
