// A text drawn in the world: the component lays the glyphs of its font out in lines and writes
// them as quads into the mesh of its object's mesh filter, drawn by the mesh renderer with the
// font's material (the font's glyph texture under an unlit, alpha-blended shader tinted by the
// vertex colours). One pixel of the font is characterSize / 10 world units; x grows to the right,
// y upwards. Rich-text tags are left out of the drawn text when richText is set. The mesh is
// rebuilt when the text, font, size, colour or anchor change, and when the font's glyph texture
// is rebuilt.
using System.Numerics;

namespace Engine;

[ComponentType]
public sealed class TextMesh : Behaviour
{
    public const string MaterialShader = "Unlit/Transparent Colored";
    public const float UnitsPerPixel = 0.1f;

    [SerializeField] string _text = "";
    [SerializeField] Font? _font;
    [SerializeField] int _fontSize;
    [SerializeField] float _characterSize = 1f;
    [SerializeField] float _lineSpacing = 1f;
    [SerializeField] Color _color = Color.White;
    [SerializeField] TextMeshAnchor _anchor = TextMeshAnchor.MiddleCenter;
    [SerializeField] bool _richText = true;

    Mesh? _mesh;
    Font? _hooked;
    readonly List<Vector3> _vertices = new();
    readonly List<Vector2> _uvs = new();
    readonly List<Color> _colors = new();
    readonly List<int> _triangles = new();

    static readonly Dictionary<Font, Material> s_materials = new();

    public string Text { get => _text; set { value ??= ""; if (_text == value) return; _text = value; Rebuild(); } }
    public Font? Font { get => _font; set { if (ReferenceEquals(_font, value)) return; _font = value; Rebuild(); } }
    /// <summary>Pixel size of the glyphs; 0 takes the font's default size.</summary>
    public int FontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; Rebuild(); } }
    public float CharacterSize { get => _characterSize; set { if (_characterSize == value) return; _characterSize = value; Rebuild(); } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; Rebuild(); } }
    public Color Color { get => _color; set { if (_color == value) return; _color = value; Rebuild(); } }
    public TextMeshAnchor Anchor { get => _anchor; set { if (_anchor == value) return; _anchor = value; Rebuild(); } }
    public bool RichText { get => _richText; set { if (_richText == value) return; _richText = value; Rebuild(); } }

    /// <summary>The material a font's texts are drawn with (one per font).</summary>
    public static Material MaterialFor(Font font)
    {
        if (!s_materials.TryGetValue(font, out var m) || !m)
        {
            m = new Material(MaterialShader) { Name = font.Name + " Material", MainTexture = font.Texture };
            s_materials[font] = m;
        }
        else if (!ReferenceEquals(m.MainTexture, font.Texture)) m.MainTexture = font.Texture;
        return m;
    }

    /// <summary>The generated mesh (null before the first build).</summary>
    public Mesh? GeneratedMesh => _mesh;

    /// <summary>Lays the text out again.</summary>
    public void Rebuild()
    {
        var filter = GameObject.GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        var renderer = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        Hook(_font);
        _mesh ??= new Mesh(GameObject.Name + " text");
        _vertices.Clear(); _uvs.Clear(); _colors.Clear(); _triangles.Clear();
        var font = _font;
        if (font != null && font && _text.Length > 0)
        {
            Layout(font);
            if (renderer.SharedMaterial == null) renderer.SharedMaterial = MaterialFor(font);
            else if (renderer.SharedMaterial.MainTexture == null) renderer.SharedMaterial.MainTexture = font.Texture;
        }
        _mesh.Clear();
        _mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices));
        _mesh.SetUVs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uvs));
        _mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_colors));
        _mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_triangles), 0);
        _mesh.RecalculateBounds();
        filter.SharedMesh = _mesh;
    }

    void Hook(Font? font)
    {
        if (ReferenceEquals(_hooked, font)) return;
        if (_hooked != null) _hooked.TextureRebuilt -= OnFontRebuilt;
        _hooked = font;
        if (font != null) font.TextureRebuilt += OnFontRebuilt;
    }

    void OnFontRebuilt(Font font)
    {
        if (this) Rebuild();
    }

    /// <summary>The drawn text: rich-text tags left out when richText is set.</summary>
    string Visible()
    {
        if (!_richText || _text.IndexOf('<') < 0) return _text;
        var sb = new System.Text.StringBuilder(_text.Length);
        for (int i = 0; i < _text.Length; i++)
        {
            if (_text[i] == '<')
            {
                int close = _text.IndexOf('>', i + 1);
                if (close > i) { i = close; continue; }
            }
            sb.Append(_text[i]);
        }
        return sb.ToString();
    }

    void Layout(Font font)
    {
        var text = Visible();
        int size = _fontSize > 0 ? _fontSize : font.DefaultSize;
        font.RequestCharacters(text, size);
        float unit = _characterSize * UnitsPerPixel;
        float lineHeight = font.LineHeight(size) * _lineSpacing;
        // pen positions in pixels; lines go downwards from y = 0
        int lines = 1;
        float pen = 0f, lineTop = 0f, widest = 0f;
        var lineWidths = new List<float>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                lineWidths.Add(pen);
                widest = MathF.Max(widest, pen);
                pen = 0f;
                lineTop -= lineHeight;
                lines++;
                continue;
            }
            int cp = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(c, text[++i]);
            if (!font.TryGetGlyph(cp, size, out var g)) continue;
            if (g.Width > 0 && g.Height > 0)
            {
                float x0 = pen + g.BearingX, top = lineTop - g.BearingY;
                int b = _vertices.Count;
                _vertices.Add(new Vector3(x0, top - g.Height, lines));
                _vertices.Add(new Vector3(x0 + g.Width, top - g.Height, lines));
                _vertices.Add(new Vector3(x0, top, lines));
                _vertices.Add(new Vector3(x0 + g.Width, top, lines));
                _uvs.Add(new Vector2(g.Uv.X, g.Uv.Y));
                _uvs.Add(new Vector2(g.Uv.Z, g.Uv.Y));
                _uvs.Add(new Vector2(g.Uv.X, g.Uv.W));
                _uvs.Add(new Vector2(g.Uv.Z, g.Uv.W));
                for (int k = 0; k < 4; k++) _colors.Add(_color);
                _triangles.Add(b); _triangles.Add(b + 2); _triangles.Add(b + 1);
                _triangles.Add(b + 1); _triangles.Add(b + 2); _triangles.Add(b + 3);
            }
            pen += g.Advance;
        }
        lineWidths.Add(pen);
        widest = MathF.Max(widest, pen);
        float blockHeight = lines * lineHeight;
        int column = (int)_anchor % 3, row = (int)_anchor / 3;
        float oy = row switch { 0 => 0f, 1 => blockHeight / 2f, _ => blockHeight };
        for (int v = 0; v < _vertices.Count; v++)
        {
            var p = _vertices[v];
            int line = (int)p.Z - 1;
            float w = lineWidths[line];
            float ox = column switch { 0 => 0f, 1 => -w / 2f, _ => -w };
            _vertices[v] = new Vector3((p.X + ox) * unit, (p.Y + oy) * unit, 0f);
        }
    }

    // a text from a template is laid out when it starts
    protected override void Start()
    {
        if (_mesh == null) Rebuild();
    }

    protected override void OnDestroy() => Hook(null);
}
