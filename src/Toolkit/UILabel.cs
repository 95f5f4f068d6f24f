// A widget that prints text with a dynamic or bitmap font: markup (colours, underline,
// strike-through, links; see UIText), alignment, wrapping inside its width, a maximum line count
// and an overflow mode:
//   ShrinkContent  the font size shrinks (down to 1) until the text fits the rectangle
//   ClampContent   the text is cut where it leaves the rectangle
//   ResizeFreely   the widget takes the text's size (lines break only at line feeds)
//   ResizeHeight   the width stays, the height follows the wrapped text
// and an effect drawn under the text (a shadow, or an outline of 4 or 8 copies).
//
// Emoji: a label that uses emoji lets its emoji provider (its own, or the toolkit's default one)
// claim sequences of the text as pictures. The glyph pass leaves their room; a child texture
// widget "Emoji Texture" above the text draws the pictures from the provider's texture, laid out
// by the label (PrintEmojis) with the same text, settings and wrapping.
//
// The text is processed again when it, the font or the layout settings change; processedText
// (the wrapped text, markup kept) and printedSize are then up to date.
using System.Numerics;
using Engine;

namespace Toolkit;

[ComponentType]
public class UILabel : UIWidget
{
    public enum Effect
    {
        None,
        Shadow,
        Outline,
        Outline8,
    }

    public enum Overflow
    {
        ShrinkContent,
        ClampContent,
        ResizeFreely,
        ResizeHeight,
    }

    public enum FontStyle
    {
        Normal,
        Bold,
        Italic,
        BoldAndItalic,
    }

    [SerializeField] protected Font? mFont;
    [SerializeField] protected string mText = "";
    [SerializeField] protected int mFontSize = 16;
    [SerializeField] protected FontStyle mFontStyle = FontStyle.Normal;
    [SerializeField] protected TextAlignment mAlignment = TextAlignment.Automatic;
    [SerializeField] protected bool mEncoding = true;
    [SerializeField] protected int mMaxLineCount;
    [SerializeField] protected Effect mEffectStyle = Effect.None;
    [SerializeField] protected Color mEffectColor = Color.Black;
    [SerializeField] protected Vector2 mEffectDistance = Vector2.One;
    [SerializeField] protected Overflow mOverflow = Overflow.ShrinkContent;
    [SerializeField] protected int mSpacingX;
    [SerializeField] protected int mSpacingY;

    protected string mProcessedText = "";
    protected Vector2 mPrintedSize;
    protected int mFinalFontSize;
    protected bool mShouldBeProcessed = true;
    protected bool mFits = true;
    IUISymbolProvider? mSymbols;

    [SerializeField] protected EmojiAlignment mEmojiAlignment = EmojiAlignment.Top;
    [SerializeField] protected bool mUseEmojis;
    protected bool mHasEmojis;
    protected EmojiProvider? mEmojiProvider;
    UITexture? mEmojiTexture;
    bool mEmojiTextureLooked;
    int mEmojiReChangeFrame = -1;
    FillCallback? mPrintEmojis;

    public const string EmojiTextureName = "Emoji Texture";
    static readonly UIGeometry s_emojiScratch = new();
    static readonly List<UISymbolPlacement> s_emojiPlacements = new();
    static readonly List<float> s_emojiLineShift = new();

    readonly List<UICharBox> mCharBoxes = new();
    readonly List<UISymbolPlacement> mSymbolPlacements = new();

    static readonly List<UILabel> s_labels = new();
    static bool s_fontHooked;

    // ---- properties ----

    /// <summary>The font (dynamic or bitmap).</summary>
    public virtual Font? font
    {
        get => mFont;
        set
        {
            if (ReferenceEquals(mFont, value)) return;
            RemoveFromPanel();
            mFont = value;
            MarkAsChanged();
            CreatePanel();
        }
    }

    public bool isDynamic => mFont is not null && mFont.IsDynamic;

    // ---- fonts by name ----

    /// <summary>The bitmap font's asset name ("" for none); loaded through the font source.</summary>
    public string m_strUIFontName = "";
    /// <summary>The dynamic font's name under "font/" ("" for none).</summary>
    public string m_strFontName = "";

    /// <summary>Fetches the named font (bitmap font first, else dynamic font).</summary>
    public void getFont()
    {
        if (!string.IsNullOrEmpty(m_strUIFontName) || !string.IsNullOrEmpty(m_strFontName)) UIToolkit.Fonts?.Load(this);
    }

    /// <summary>Completion of a font load by name: the font source takes it from here.</summary>
    public void OnAssestLoadedCallBack(string assetName, object? obj, object? param) => UIToolkit.Fonts?.Loaded(this, assetName, obj);

    /// <summary>Keeps the font's name (bitmap in m_strUIFontName, else dynamic in m_strFontName)
    /// and drops the font reference.</summary>
    public void saveFont()
    {
        if (mFont is not null && mFont)
        {
            if (mFont.IsDynamic) m_strFontName = mFont.Name;
            else m_strUIFontName = mFont.Name;
        }
        font = null;
    }

    protected override void OnStart()
    {
        getFont();
        base.OnStart();
    }

    /// <summary>The text as set (markup included). Setting an equal text changes nothing.</summary>
    public virtual string text
    {
        get => mText;
        set
        {
            if (mText == value) return;
            if (string.IsNullOrEmpty(value))
            {
                if (!string.IsNullOrEmpty(mText))
                {
                    mText = "";
                    MarkAsChanged();
                }
                return;
            }
            mText = ReplaceWords(value);
            MarkAsChanged();
            ProcessText();
            // the emoji layer follows the new text once more in the next frame
            if (mUseEmojis) mEmojiReChangeFrame = Time.FrameCount + 1;
        }
    }

    /// <summary>Word → replacement, applied to every new text in the order the pairs were added
    /// (ordinal, every occurrence; later pairs see the output of earlier ones). Empty at start.</summary>
    public static readonly OrderedDictionary<string, string> replaceWordDic = new(StringComparer.Ordinal);

    /// <summary>Adds a pair unless the word is already there (the first replacement wins).</summary>
    public static void AddReplaceWord(string? word, string? replacement)
    {
        if (string.IsNullOrEmpty(word)) return;
        replaceWordDic.TryAdd(word, replacement ?? "");
    }

    /// <summary>The text with every pair of <see cref="replaceWordDic"/> applied.</summary>
    public static string ReplaceWords(string text)
    {
        if (replaceWordDic.Count == 0 || string.IsNullOrEmpty(text)) return text;
        foreach (var (word, replacement) in replaceWordDic)
            if (text.Contains(word, StringComparison.Ordinal)) text = text.Replace(word, replacement, StringComparison.Ordinal);
        return text;
    }

    public int fontSize
    {
        get => mFontSize;
        set
        {
            value = Math.Clamp(value, 0, 256);
            if (mFontSize == value) return;
            mFontSize = value;
            MarkAsChanged();
        }
    }

    /// <summary>The size the text was printed at (smaller than fontSize after shrinking).</summary>
    public int finalFontSize
    {
        get
        {
            if (mShouldBeProcessed) ProcessText();
            return mFinalFontSize;
        }
    }

    public FontStyle fontStyle
    {
        get => mFontStyle;
        set { if (mFontStyle != value) { mFontStyle = value; MarkAsChanged(); } }
    }

    public TextAlignment alignment
    {
        get => mAlignment;
        set { if (mAlignment != value) { mAlignment = value; MarkAsChanged(); } }
    }

    /// <summary>Whether markup is read.</summary>
    public bool supportEncoding
    {
        get => mEncoding;
        set { if (mEncoding != value) { mEncoding = value; MarkAsChanged(); } }
    }

    /// <summary>0: no limit.</summary>
    public int maxLineCount
    {
        get => mMaxLineCount;
        set { if (mMaxLineCount != value) { mMaxLineCount = Math.Max(value, 0); MarkAsChanged(); } }
    }

    public bool multiLine
    {
        get => mMaxLineCount != 1;
        set { if ((mMaxLineCount != 1) != value) { mMaxLineCount = value ? 0 : 1; MarkAsChanged(); } }
    }

    public Effect effectStyle
    {
        get => mEffectStyle;
        set { if (mEffectStyle != value) { mEffectStyle = value; MarkAsChanged(); } }
    }

    public Color effectColor
    {
        get => mEffectColor;
        set { if (mEffectColor != value) { mEffectColor = value; MarkAsChanged(); } }
    }

    public Vector2 effectDistance
    {
        get => mEffectDistance;
        set { if (mEffectDistance != value) { mEffectDistance = value; MarkAsChanged(); } }
    }

    public Overflow overflowMethod
    {
        get => mOverflow;
        set { if (mOverflow != value) { mOverflow = value; MarkAsChanged(); } }
    }

    public int spacingX
    {
        get => mSpacingX;
        set { if (mSpacingX != value) { mSpacingX = value; MarkAsChanged(); } }
    }

    public int spacingY
    {
        get => mSpacingY;
        set { if (mSpacingY != value) { mSpacingY = value; MarkAsChanged(); } }
    }

    /// <summary>Claims runs of the text as inline pictures (emoji); null: none.</summary>
    public virtual IUISymbolProvider? symbolProvider
    {
        get => mSymbols;
        set { if (!ReferenceEquals(mSymbols, value)) { mSymbols = value; MarkAsChanged(); } }
    }

    // ---- emoji ----

    /// <summary>Where emoji sit in a line taller than the text.</summary>
    public EmojiAlignment emojiAlignment
    {
        get => mEmojiAlignment;
        set { if (mEmojiAlignment != value) { mEmojiAlignment = value; MarkAsChanged(); } }
    }

    /// <summary>Whether the label shows emoji.</summary>
    public bool useEmojis
    {
        get => mUseEmojis;
        set { mUseEmojis = value; MarkAsChanged(); }
    }

    /// <summary>Whether the last processing found the provider able to show emoji.</summary>
    public bool hasEmojis => mHasEmojis;

    /// <summary>Null while the label does not use emoji; else its own provider, or the default
    /// one. Set only while it uses emoji (ignored otherwise).</summary>
    public EmojiProvider? emojiProvider
    {
        get
        {
            if (!mUseEmojis) return null;
            return mEmojiProvider ?? UIToolkit.Emojis?.defaultProvider;
        }
        set
        {
            if (!mUseEmojis) return;
            mEmojiProvider = value;
            MarkAsChanged();
        }
    }

    /// <summary>The texture widget of the child "Emoji Texture" (looked up once), or null.</summary>
    public UITexture? emojiTexture
    {
        get
        {
            if (!mEmojiTextureLooked)
            {
                mEmojiTextureLooked = true;
                mEmojiTexture = Transform.Find(EmojiTextureName)?.GameObject.GetComponent<UITexture>();
            }
            return mEmojiTexture is not null && mEmojiTexture ? mEmojiTexture : null;
        }
    }

    /// <summary>Marks the label changed (the deferred call after a text change).</summary>
    public void EmojiReChange(object? parameter) => MarkAsChanged();

    /// <summary>Adds the child texture widget that draws the emoji, above everything (depth
    /// 2147483647); nothing when one exists.</summary>
    public void AddEmojiTexture()
    {
        if (emojiTexture is not null) return;
        var go = new GameObject(EmojiTextureName) { Layer = GameObject.Layer };
        go.Transform.SetParent(Transform, false);
        var tex = go.AddComponent<UITexture>();
        tex.depth = int.MaxValue;
        mEmojiTexture = tex;
        mEmojiTextureLooked = true;
        if (!mUseEmojis) return;
        tex.mainTexture = emojiProvider?.mainTexture;
        tex.fillOverride = mPrintEmojis ??= PrintEmojis;
        tex.pivot = mPivot;
        tex.SetAnchor(Transform);
    }

    void DecideEmojis()
    {
        var provider = emojiProvider;
        mHasEmojis = mUseEmojis && provider is not null && provider.HasEmojis(mText);
    }

    void UpdateEmojiTexture()
    {
        if (mHasEmojis)
        {
            var tex = emojiTexture;
            if (tex is null) AddEmojiTexture();
            else
            {
                tex.pivot = mPivot;
                tex.mainTexture = emojiProvider?.mainTexture;
                tex.fillOverride = mPrintEmojis ??= PrintEmojis;
                tex.MarkAsChanged();
                tex.Enabled = true;
            }
        }
        else if (emojiTexture is { } tex) tex.Enabled = false;
    }

    /// <summary>Lays the label's processed text out again and puts one white quad per matched
    /// emoji into `geometry`, with the UVs of its sprite; ordinary characters only advance.</summary>
    public void PrintEmojis(UIGeometry geometry)
    {
        geometry.Clear();
        if (mShouldBeProcessed) ProcessText();
        if (!mHasEmojis || mFont is null || string.IsNullOrEmpty(mProcessedText)) return;
        Apply(mFinalFontSize, mWidth, mHeight);
        s_emojiScratch.Clear();
        s_emojiPlacements.Clear();
        UIText.Print(mProcessedText, s_emojiScratch, null, s_emojiPlacements);
        s_emojiScratch.Clear();
        float lh = UIText.lineHeight;
        // per line: how far its emoji move down (the line's tallest height over the text's line height)
        s_emojiLineShift.Clear();
        foreach (var p in s_emojiPlacements)
        {
            while (s_emojiLineShift.Count <= p.line) s_emojiLineShift.Add(lh);
            s_emojiLineShift[p.line] = MathF.Max(s_emojiLineShift[p.line], p.symbol.height);
        }
        float share = mEmojiAlignment switch { EmojiAlignment.Center => 0.5f, EmojiAlignment.Bottom => 1f, _ => 0f };
        TextOrigin(out float x0, out float dy);
        foreach (var p in s_emojiPlacements)
        {
            float shift = (s_emojiLineShift[p.line] - lh) * share;
            float top = -p.line * lh - shift + dy;
            float left = p.rect.X + x0;
            geometry.AddQuad(left, top - p.symbol.height, left + p.symbol.width, top, p.symbol.uv, Color.White);
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (mEmojiReChangeFrame >= 0 && Time.FrameCount >= mEmojiReChangeFrame)
        {
            mEmojiReChangeFrame = -1;
            EmojiReChange(null);
        }
    }

    /// <summary>The wrapped text as printed (markup kept).</summary>
    public string processedText
    {
        get
        {
            if (mShouldBeProcessed) ProcessText();
            return mProcessedText;
        }
    }

    /// <summary>Width of the widest line and height of all lines, at the printed size.</summary>
    public Vector2 printedSize
    {
        get
        {
            if (mShouldBeProcessed) ProcessText();
            return mPrintedSize;
        }
    }

    /// <summary>False when the text had to be cut (clamped) or could not shrink enough.</summary>
    public bool fitsContent
    {
        get
        {
            if (mShouldBeProcessed) ProcessText();
            return mFits;
        }
    }

    /// <summary>Where the last print put the symbols (label space).</summary>
    public IReadOnlyList<UISymbolPlacement> symbolPlacements => mSymbolPlacements;

    public override Texture? mainTexture
    {
        get => mFont?.Texture;
        set => throw new NotSupportedException("a label takes its texture from its font");
    }

    public override Material? material
    {
        get => null;
        set => throw new NotSupportedException("a label draws with its font's texture");
    }

    public override void MarkAsChanged()
    {
        mShouldBeProcessed = true;
        base.MarkAsChanged();
    }

    public override void SetDimensions(int w, int h)
    {
        if (w == mWidth && h == mHeight) return;
        base.SetDimensions(w, h);
        mShouldBeProcessed = true;
    }

    // ---- processing ----

    void Apply(int size, float width, float height)
    {
        UIText.font = mFont;
        UIText.fontSize = size;
        UIText.spacingX = mSpacingX;
        UIText.spacingY = mSpacingY;
        UIText.rectWidth = width;
        UIText.rectHeight = height;
        UIText.maxLines = mMaxLineCount;
        UIText.encoding = mEncoding;
        UIText.symbols = mSymbols;
        UIText.hasEmojis = mHasEmojis;
        UIText.emojiProvider = mHasEmojis ? emojiProvider : null;
        UIText.emojiAlignment = mEmojiAlignment;
        UIText.alignment = EffectiveAlignment;
        UIText.bold = mFontStyle == FontStyle.Bold || mFontStyle == FontStyle.BoldAndItalic;
        UIText.italic = mFontStyle == FontStyle.Italic || mFontStyle == FontStyle.BoldAndItalic;
    }

    TextAlignment EffectiveAlignment
    {
        get
        {
            if (mAlignment != TextAlignment.Automatic) return mAlignment;
            float px = pivotOffset.X;
            return px < 0.25f ? TextAlignment.Left : px > 0.75f ? TextAlignment.Right : TextAlignment.Center;
        }
    }

    /// <summary>Wraps the text and works out the printed size (and, with the resizing overflow
    /// modes, the widget's size).</summary>
    public void ProcessText()
    {
        mShouldBeProcessed = false;
        mFinalFontSize = Math.Max(mFontSize, 1);
        DecideEmojis();
        if (mFont is null || string.IsNullOrEmpty(mText))
        {
            mProcessedText = "";
            mPrintedSize = Vector2.Zero;
            mFits = true;
            UpdateEmojiTexture();
            return;
        }
        const float Unbounded = 1000000f;
        float w = mOverflow == Overflow.ResizeFreely ? Unbounded : mWidth;
        float h = mOverflow == Overflow.ResizeFreely || mOverflow == Overflow.ResizeHeight ? Unbounded : mHeight;
        if (mOverflow == Overflow.ShrinkContent)
        {
            // the largest size at which the text fits; a binary search keeps a dynamic font from
            // rasterising the text at every size in between
            Apply(mFinalFontSize, w, h);
            mFits = UIText.WrapText(mText, out mProcessedText) && UIText.CalculatePrintedSize(mProcessedText).X <= w + 0.01f;
            if (!mFits)
            {
                int lo = 1, hi = mFinalFontSize - 1, best = 1;
                while (lo <= hi)
                {
                    int mid = (lo + hi) / 2;
                    Apply(mid, w, h);
                    bool ok = UIText.WrapText(mText, out _) && UIText.CalculatePrintedSize(UIText.LastWrapped).X <= w + 0.01f;
                    if (ok) { best = mid; lo = mid + 1; }
                    else hi = mid - 1;
                }
                mFinalFontSize = best;
                Apply(best, w, h);
                mFits = UIText.WrapText(mText, out mProcessedText);
            }
        }
        else
        {
            Apply(mFinalFontSize, w, h);
            mFits = UIText.WrapText(mText, out mProcessedText);
        }
        mPrintedSize = UIText.CalculatePrintedSize(mProcessedText);

        if (mOverflow == Overflow.ResizeFreely || mOverflow == Overflow.ResizeHeight)
        {
            int nw = mOverflow == Overflow.ResizeFreely ? Math.Max((int)MathF.Ceiling(mPrintedSize.X), minWidth) : mWidth;
            int nh = Math.Max((int)MathF.Ceiling(mPrintedSize.Y), minHeight);
            if (mOverflow == Overflow.ResizeFreely && (nw & 1) == 1) nw++;
            if ((nh & 1) == 1) nh++;
            if (nw != mWidth || nh != mHeight)
            {
                mWidth = nw;
                mHeight = nh;
                onChange?.Invoke();
                if (autoResizeBoxCollider) ResizeCollider();
            }
        }
        UpdateEmojiTexture();
        OnTextProcessed();
    }

    /// <summary>Runs after every processing (hook for derived labels).</summary>
    protected virtual void OnTextProcessed() { }

    public override void OnFill(UIGeometry geometry)
    {
        if (mShouldBeProcessed) ProcessText();
        mCharBoxes.Clear();
        mSymbolPlacements.Clear();
        if (mFont is null || string.IsNullOrEmpty(mProcessedText)) return;
        TextOrigin(out float x0, out float dy);

        Apply(mFinalFontSize, mWidth, mHeight);
        UIText.tint = drawingColor;
        int start = geometry.verts.Count;
        UIText.Print(mProcessedText, geometry, mCharBoxes, mSymbolPlacements);
        int end = geometry.verts.Count;
        Offset(geometry.verts, start, end, x0, dy);
        for (int i = 0; i < mCharBoxes.Count; i++)
        {
            var b = mCharBoxes[i];
            b.rect += new Vector4(x0, dy, x0, dy);
            mCharBoxes[i] = b;
        }
        for (int i = 0; i < mSymbolPlacements.Count; i++)
        {
            var s = mSymbolPlacements[i];
            s.rect += new Vector4(x0, dy, x0, dy);
            mSymbolPlacements[i] = s;
        }
        if (mEffectStyle != Effect.None) AddEffect(geometry, start, end);
    }

    /// <summary>Where the printer's origin (the first line's top left) lands in the label's
    /// space: the pivot's offset, and the text block placed inside the rectangle by the pivot.</summary>
    void TextOrigin(out float x0, out float dy)
    {
        var po = pivotOffset;
        x0 = -po.X * mWidth;
        float top = -po.Y * mHeight + mHeight;
        float pad = mHeight - mPrintedSize.Y;
        float yOffset = po.Y >= 0.75f ? 0f : po.Y <= 0.25f ? pad : MathF.Round(pad * 0.5f);
        dy = top - yOffset;
    }

    static void Offset(List<Vector3> verts, int start, int end, float dx, float dy)
    {
        for (int i = start; i < end; i++) verts[i] += new Vector3(dx, dy, 0f);
    }

    void AddEffect(UIGeometry g, int start, int end)
    {
        // copies go before the text so that the text draws over them
        var d = mEffectDistance;
        Span<Vector2> offsets = stackalloc Vector2[8];
        int n;
        if (mEffectStyle == Effect.Shadow) { offsets[0] = new(d.X, -d.Y); n = 1; }
        else if (mEffectStyle == Effect.Outline)
        {
            offsets[0] = new(d.X, -d.Y); offsets[1] = new(-d.X, d.Y); offsets[2] = new(-d.X, -d.Y); offsets[3] = new(d.X, d.Y);
            n = 4;
        }
        else
        {
            offsets[0] = new(d.X, -d.Y); offsets[1] = new(-d.X, d.Y); offsets[2] = new(-d.X, -d.Y); offsets[3] = new(d.X, d.Y);
            offsets[4] = new(-d.X, 0); offsets[5] = new(d.X, 0); offsets[6] = new(0, -d.Y); offsets[7] = new(0, d.Y);
            n = 8;
        }
        int count = end - start;
        var ec = mEffectColor;
        for (int k = 0; k < n; k++)
        {
            for (int i = 0; i < count; i++)
            {
                var v = g.verts[start + i];
                g.verts.Add(v);
                g.uvs.Add(g.uvs[start + i]);
                var c = g.cols[start + i];
                g.cols.Add(new Color(ec.R, ec.G, ec.B, ec.A * c.A));
            }
        }
        // rotate the list so the copies come first: [text][copies] -> [copies][text]
        Rotate(g.verts, start, count);
        Rotate(g.uvs, start, count);
        Rotate(g.cols, start, count);
        int total = count * (n + 1);
        for (int k = 0; k < n; k++)
            for (int i = 0; i < count; i++)
            {
                int idx = start + k * count + i;
                g.verts[idx] += new Vector3(offsets[k], 0f);
            }
        _ = total;
    }

    static void Rotate<T>(List<T> list, int start, int count)
    {
        // moves list[start .. start+count) to the end
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)[start..];
        span[..count].Reverse();
        span[count..].Reverse();
        span.Reverse();
    }

    // ---- look-ups ----

    /// <summary>Index in processedText of the character under a world point, or -1.</summary>
    public int GetCharacterIndexAtPosition(Vector3 worldPoint)
    {
        if (mShouldBeProcessed || mChanged) { mGeom.Clear(); OnFill(mGeom); mChanged = true; }
        var local = Transform.InverseTransformPoint(worldPoint);
        foreach (var b in mCharBoxes)
            if (local.X >= b.rect.X && local.X < b.rect.Z && local.Y >= b.rect.Y && local.Y < b.rect.W) return b.index;
        return -1;
    }

    /// <summary>The target of the link under a world point, or null.</summary>
    public string? GetUrlAtPosition(Vector3 worldPoint) => GetUrlAtCharacterIndex(GetCharacterIndexAtPosition(worldPoint));

    /// <summary>The target of the link around a character of processedText, or null.</summary>
    public string? GetUrlAtCharacterIndex(int index)
    {
        var s = mProcessedText;
        if (index < 0 || index >= s.Length) return null;
        for (int i = index; i >= 0; i--)
        {
            if (s[i] != '[') continue;
            if (string.CompareOrdinal(s, i, "[/url]", 0, 6) == 0 && i + 6 <= index) return null;
            if (string.CompareOrdinal(s, i, "[url=", 0, 5) == 0)
            {
                int close = s.IndexOf(']', i);
                if (close < 0 || close >= index) return null;
                int end = s.IndexOf("[/url]", close, StringComparison.Ordinal);
                if (end >= 0 && end < index) return null;
                return s.Substring(i + 5, close - i - 5);
            }
        }
        return null;
    }

    /// <summary>Takes the printed size (resizing overflow modes) or keeps the rectangle on whole pixels.</summary>
    public override void MakePixelPerfect()
    {
        if (mShouldBeProcessed) ProcessText();
        if (mOverflow != Overflow.ResizeFreely && mOverflow != Overflow.ResizeHeight)
        {
            int w = Math.Max(mWidth, (int)MathF.Ceiling(mPrintedSize.X));
            int h = Math.Max(mHeight, (int)MathF.Ceiling(mPrintedSize.Y));
            if ((w & 1) == 1) w++;
            if ((h & 1) == 1) h++;
            SetDimensions(w, h);
        }
        base.MakePixelPerfect();
    }

    // ---- life cycle ----

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!s_labels.Contains(this)) s_labels.Add(this);
        if (!s_fontHooked)
        {
            s_fontHooked = true;
            Font.AnyTextureRebuilt += OnFontRebuilt;
        }
    }

    protected override void OnDisable()
    {
        s_labels.Remove(this);
        base.OnDisable();
    }

    static void OnFontRebuilt(Font f)
    {
        foreach (var l in s_labels)
            if (ReferenceEquals(l.mFont, f)) l.MarkAsChanged();
    }
}
