// A group of 3D texts (a main text and its copies, e.g. shadows) set as one text, with a font
// found by name: from the loader's keep-alive pool, else the built-in "font/" + name, then
// pooled. A rich text goes whole to the main text; the copies get it with the tags removed.
using System.Numerics;
using Engine;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.UI;

[ComponentType]
public class CTextMeshSetValue : Behaviour
{
    public string strFontName = "ui_font_system";
    public List<TextMesh>? tms;
    public Vector2 shadowOffset;
    public bool resetShadow;

    protected override void Awake()
    {
        if (tms == null || tms.Count == 0) Collect();
        GetFont();
    }

    void Collect() => tms = new List<TextMesh>(GameObject.GetComponentsInChildren<TextMesh>(true));

    TextMesh? Main => tms != null && tms.Count > 0 && tms[0] != null && tms[0] ? tms[0] : null;

    public string text { get => GetText(); set => SetText(value); }

    public void GetFont()
    {
        if (string.IsNullOrEmpty(strFontName)) return;
        var loader = ClientServices.Current.Assets;
        var font = loader.GetDontDestroyObj(strFontName) as Font;
        if (font == null)
        {
            font = Resources.Load<Font>("font/" + strFontName);
            if (font == null) return;
            loader.CacheDontDestroyObj(strFontName, font);
        }
        if (tms != null)
            foreach (var t in tms)
                if (t != null && t) t.Font = font;
        var material = TextMesh.MaterialFor(font);
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(true)) r.SharedMaterial = material;
    }

    public string GetText() => Main?.Text ?? "";

    public void SetText(string? t)
    {
        if (tms == null) return;
        t ??= "";
        bool rich = t.Contains('<') && t.Contains('>');
        string plain = rich ? Util.Ckeditor(t) : t;
        for (int i = 0; i < tms.Count; i++)
            if (tms[i] != null && tms[i]) tms[i].Text = i == 0 ? t : plain;
    }

    public void SetFontSize(int fontSize, float characterSize)
    {
        if (tms == null) return;
        foreach (var t in tms)
            if (t != null && t)
            {
                t.FontSize = fontSize;
                t.CharacterSize = characterSize;
            }
    }

    /// <summary>The main text's colour from eight hexadecimal digits (RRGGBBAA); a bad text is
    /// logged and changes nothing.</summary>
    public void SetColorHex(string hex)
    {
        Color c;
        try { c = Util.HexToColor(hex); }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException or NullReferenceException)
        {
            DB.LogError("CTextMeshSetValue.SetColorHex: \"" + hex + "\" is not a colour (" + e.Message + ")");
            return;
        }
        if (Main is { } m) m.Color = c;
    }

    public void SetColor(Color c)
    {
        if (Main is { } m) m.Color = c;
    }

    public void SaveFont()
    {
        if (tms == null || tms.Count == 0) Collect();
    }

    public void ClearReference()
    {
        Collect();
        foreach (var t in tms!) t.Font = null;
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(true)) r.SharedMaterial = null;
    }

    public float GetWidth() => Main is { } m && m.GameObject.GetComponent<MeshRenderer>() is { } r ? r.Bounds.Size.X : 0f;
    public float GetHeight() => Main is { } m && m.GameObject.GetComponent<MeshRenderer>() is { } r ? r.Bounds.Size.Y : 0f;
}
