// A text drawn in the scene as a mesh of quads, one sprite of an atlas per character (the sprite
// named by the character itself), each F high and F times its sprite's aspect ratio wide, with
// the top vertices in color1 and the bottom ones in color2, aligned left, centred or right. A
// character the atlas has no sprite for is skipped. The four lists and the one mesh are reused;
// an alpha change rewrites only the vertex colours.
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class MeshText : Behaviour
{
    public enum HorizontalAlignType
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    public string _text = "";
    public MeshFilter? meshFilter;
    public MeshRenderer? meshRenderer;
    public Material? material;
    public UIAtlas? uiAtlas;
    public Color _color1 = Color.White, _color2 = Color.White;
    public int m_fontSize = 1;
    public int HAlignType = (int)HorizontalAlignType.Left;
    public List<Vector3> _verticesList = new();
    public List<Vector2> _uvList = new();
    public List<Color> _colorList = new();
    public List<int> _triList = new();
    public Mesh? m_mesh;


    public string text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            GenerateFilter();
        }
    }

    public int fontSize
    {
        get => m_fontSize;
        set
        {
            m_fontSize = value;
            GenerateFilter();
        }
    }

    public Color color1 { get => _color1; set => _color1 = value; }
    public Color color2 { get => _color2; set => _color2 = value; }

    public float alpha
    {
        get => _color1.A;
        set
        {
            _color1.A = value;
            _color2.A = value;
            UpdateColor();
        }
    }

    protected override void Awake()
    {
        meshFilter ??= GameObject.GetComponent<MeshFilter>();
        meshRenderer ??= GameObject.GetComponent<MeshRenderer>();
        if (meshRenderer != null && uiAtlas != null) meshRenderer.SharedMaterial = uiAtlas.spriteMaterial;
        material = meshRenderer?.SharedMaterial;
        m_mesh ??= new Mesh(GameObject.Name + " text");
        if (!string.IsNullOrEmpty(_text)) GenerateFilter();
    }

    public void GenerateFilter()
    {
        m_mesh ??= new Mesh(GameObject.Name + " text");
        m_mesh.Clear();
        _verticesList.Clear();
        _uvList.Clear();
        _colorList.Clear();
        _triList.Clear();
        int n = _text.Length;
        float x = HAlignType switch
        {
            (int)HorizontalAlignType.Right => -n,
            (int)HorizontalAlignType.Center => -(n / 2),
            _ => 0f,
        };
        float f = m_fontSize;
        var tex = uiAtlas?.texture;
        float tw = tex != null ? tex.Width : 1f, th = tex != null ? tex.Height : 1f;
        int quads = 0;
        for (int i = 0; i < n; i++)
        {
            var sp = SpriteOf(_text[i]);
            // a character without a sprite is left out; the rest of the text still shows
            if (sp == null || sp.height == 0) continue;
            _verticesList.Add(new Vector3(x, 2f, 0f) * f);
            _verticesList.Add(new Vector3(x, 1f, 0f) * f);
            x += (float)sp.width / sp.height;
            _verticesList.Add(new Vector3(x, 2f, 0f) * f);
            _verticesList.Add(new Vector3(x, 1f, 0f) * f);
            _colorList.Add(_color1); _colorList.Add(_color2); _colorList.Add(_color1); _colorList.Add(_color2);
            // the inner rectangle; the toolkit counts sprite rows from the texture's bottom
            float px0 = sp.x + sp.borderLeft, px1 = sp.x + sp.width - sp.borderRight;
            float py0 = sp.y + sp.borderBottom, py1 = sp.y + sp.height - sp.borderTop;
            float uMin = px0 / tw, uMax = px1 / tw, vMin = py0 / th, vMax = py1 / th;
            _uvList.Add(new Vector2(uMin, vMax));
            _uvList.Add(new Vector2(uMin, vMin));
            _uvList.Add(new Vector2(uMax, vMax));
            _uvList.Add(new Vector2(uMax, vMin));
            int b = 4 * quads++;
            _triList.Add(b); _triList.Add(b + 3); _triList.Add(b + 1);
            _triList.Add(b); _triList.Add(b + 2); _triList.Add(b + 3);
        }
        if (_text.Length > 0)
        {
            m_mesh.SetVertices(CollectionsMarshal.AsSpan(_verticesList));
            m_mesh.SetColors(CollectionsMarshal.AsSpan(_colorList));
            m_mesh.SetUVs(CollectionsMarshal.AsSpan(_uvList));
            m_mesh.SetTriangles(CollectionsMarshal.AsSpan(_triList), 0);
            m_mesh.RecalculateBounds();
            if (meshFilter != null) meshFilter.SharedMesh = m_mesh;
        }
        else if (meshFilter != null && meshFilter.SharedMesh != null) meshFilter.SharedMesh.Clear();
    }

    UISpriteData? SpriteOf(char c)
    {
        if (uiAtlas == null) return null;
        // the atlas looks sprites up by name; one-character names are interned per character
        return uiAtlas.GetSprite(CharName(c));
    }

    static readonly Dictionary<char, string> s_names = new();

    static string CharName(char c)
    {
        if (!s_names.TryGetValue(c, out var s)) s_names[c] = s = c.ToString();
        return s;
    }

    /// <summary>Writes the colours into the current mesh: top vertices color1, bottom color2.</summary>
    public void UpdateColor()
    {
        for (int i = 0; i < _colorList.Count; i++) _colorList[i] = (i & 1) == 0 ? _color1 : _color2;
        if (m_mesh != null && m_mesh.VertexCount == _colorList.Count) m_mesh.SetColors(CollectionsMarshal.AsSpan(_colorList));
    }
}
