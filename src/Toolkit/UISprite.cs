// A sprite of an atlas, drawn as one of the basic sprite types. Padding trimmed from the sprite
// when the atlas was packed is kept as empty room, so the picture stays where it was drawn.
using System.Numerics;
using Engine;

namespace Toolkit;

[ComponentType]
public class UISprite : UIBasicSprite
{
    internal static readonly List<UISprite> s_live = new();

    [SerializeField] protected UIAtlas? mAtlas;
    [SerializeField] protected string mSpriteName = "";

    [SerializeField] protected Color mSpriteColor = Color.White;
    [SerializeField] protected bool mColorChange;

    /// <summary>The grey tint: while colorChange is set, every draw first gives the sprite this colour.</summary>
    public Color spriteColor
    {
        get => mSpriteColor;
        set
        {
            mSpriteColor = value;
            if (mColorChange) MarkAsChanged();
        }
    }

    public bool colorChange
    {
        get => mColorChange;
        set
        {
            if (mColorChange == value) return;
            mColorChange = value;
            MarkAsChanged();
        }
    }

    protected UISpriteData? mSprite;
    bool mSpriteSet;

    // ---- the atlas by name ----

    /// <summary>The ways an atlas named by a sprite is loaded: by the global switch, at once, or later.</summary>
    public enum AtlasLoadType
    {
        GlobalSetting = 0,
        Sync = 1,
        Async = 2,
    }

    /// <summary>Take the sprite's pixel size at the next atlas or sprite assignment (once).</summary>
    public bool isResize;
    public AtlasLoadType atlasLoadType = AtlasLoadType.GlobalSetting;
    /// <summary>Called once with the sprite when its atlas arrives by name, then cleared.</summary>
    public Action<UISprite>? onAtlasFinish;
    public string? m_atlasName;

    /// <summary>The atlas by name: an empty name clears name and atlas; the current name changes
    /// nothing; another name drops the atlas and fetches the new one.</summary>
    public string? atlasName
    {
        get => m_atlasName;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                m_atlasName = null;
                atlas = null;
                return;
            }
            if (m_atlasName == value) return;
            m_atlasName = value;
            atlas = null;
            getAtlas();
        }
    }

    /// <summary>Fetches the named atlas when the sprite has none.</summary>
    public void getAtlas()
    {
        if (mAtlas is not null || string.IsNullOrEmpty(m_atlasName)) return;
        UIToolkit.Atlases?.Load(this);
    }

    /// <summary>Completion of a load by name: the asset source takes it from here.</summary>
    public void OnAssestLoadedCallBack(string assetName, object? obj, object? param) => UIToolkit.Atlases?.Loaded(this, assetName, obj);

    /// <summary>Takes an atlas that arrived by name: resizes by the load flag and runs the one-shot callback.</summary>
    public void TakeLoadedAtlas(UIAtlas loaded)
    {
        if (m_isMakePixelPerfectByLoad) isResize = true;
        atlas = loaded;
        var done = onAtlasFinish;
        onAtlasFinish = null;
        done?.Invoke(this);
    }

    /// <summary>Keeps the current atlas's name in m_atlasName (null without an atlas).</summary>
    public void saveAtlasName() => m_atlasName = mAtlas is not null && mAtlas ? mAtlas.GameObject.Name : null;

    public float GetWidth() => width;
    public float GetHight() => height;

    /// <summary>Takes the sprite's natural pixel size once when asked to (isResize).</summary>
    public void Resize()
    {
        if (!isResize || string.IsNullOrEmpty(mSpriteName) || mAtlas is null) return;
        isResize = false;
        MakePixelPerfect();
    }

    protected override void OnStart()
    {
        getAtlas();
        base.OnStart();
    }

    public virtual UIAtlas? atlas
    {
        get => mAtlas;
        set
        {
            if (ReferenceEquals(mAtlas, value)) return;
            mAtlas = value;
            mSpriteSet = false;
            mSprite = null;
            if (value is not null && string.IsNullOrEmpty(mSpriteName) && value.spriteList.Count > 0)
                SetAtlasSprite(value.spriteList[0]);
            MarkAsChanged();
            OnAtlasOrSpriteSet();
            Resize();
        }
    }

    public virtual string spriteName
    {
        get => mSpriteName;
        set
        {
            value ??= "";
            if (mSpriteName == value && mSpriteSet) return;
            mSpriteName = value;
            mSprite = null;
            mSpriteSet = false;
            MarkAsChanged();
            OnAtlasOrSpriteSet();
            Resize();
        }
    }

    /// <summary>Runs after the atlas or the sprite name was set (a hook for derived widgets).</summary>
    protected virtual void OnAtlasOrSpriteSet() { }

    public bool isValid => GetAtlasSprite() is not null;

    /// <summary>The sprite's data in the atlas, or null.</summary>
    public UISpriteData? GetAtlasSprite()
    {
        if (!mSpriteSet) mSprite = null;
        if (mSprite is null && mAtlas is not null)
        {
            if (!string.IsNullOrEmpty(mSpriteName)) SetAtlasSprite(mAtlas.GetSprite(mSpriteName));
        }
        return mSprite;
    }

    protected void SetAtlasSprite(UISpriteData? sp)
    {
        mChanged = true;
        mSpriteSet = true;
        mSprite = sp;
        if (sp is not null) mSpriteName = sp.name;
    }

    internal void OnAtlasChanged()
    {
        mSpriteSet = false;
        mSprite = null;
        MarkAsChanged();
    }

    public override Material? material
    {
        get
        {
            if (mColorChange) color = mSpriteColor;
            return mAtlas?.spriteMaterial;
        }
        set => throw new NotSupportedException("a sprite takes its material from its atlas");
    }

    public override Texture? mainTexture
    {
        get => mAtlas?.texture;
        set => throw new NotSupportedException("a sprite takes its texture from its atlas");
    }

    public override float pixelSize => mAtlas?.pixelSize ?? 1f;

    public override Vector4 border
    {
        get
        {
            var sp = GetAtlasSprite();
            return sp is null ? Vector4.Zero : new Vector4(sp.borderLeft, sp.borderBottom, sp.borderRight, sp.borderTop);
        }
    }

    public override Vector4 drawingDimensions
    {
        get
        {
            var po = pivotOffset;
            float x0 = -po.X * mWidth, y0 = -po.Y * mHeight, x1 = x0 + mWidth, y1 = y0 + mHeight;
            var sp = GetAtlasSprite();
            if (sp is not null && mType != Type.Tiled && sp.hasPadding)
            {
                int pl = sp.paddingLeft, pb = sp.paddingBottom, pr = sp.paddingRight, pt = sp.paddingTop;
                int w = sp.width + pl + pr, h = sp.height + pb + pt;
                float px = 1f, py = 1f;
                if (w > 0 && h > 0 && (mType == Type.Simple || mType == Type.Filled))
                {
                    if ((w & 1) != 0) pr++;
                    if ((h & 1) != 0) pt++;
                    px = (float)mWidth / w;
                    py = (float)mHeight / h;
                }
                x0 += pl * px; x1 -= pr * px;
                y0 += pb * py; y1 -= pt * py;
            }
            var b = border * pixelSize;
            float fw = b.X + b.Z, fh = b.Y + b.W;
            if (mType == Type.Sliced && (x1 - x0) < fw) x1 = x0 + fw;
            if (mType == Type.Sliced && (y1 - y0) < fh) y1 = y0 + fh;
            return new Vector4(x0, y0, x1, y1);
        }
    }

    /// <summary>Outer UV rectangle of the sprite.</summary>
    public Vector4 outerUV
    {
        get
        {
            var sp = GetAtlasSprite();
            var tex = mainTexture;
            if (sp is null || tex is null) return new Vector4(0, 0, 1, 1);
            float tw = tex.Width, th = tex.Height;
            return new Vector4(sp.x / tw, sp.y / th, (sp.x + sp.width) / tw, (sp.y + sp.height) / th);
        }
    }

    /// <summary>UV rectangle of the part inside the borders.</summary>
    public Vector4 innerUV
    {
        get
        {
            var sp = GetAtlasSprite();
            var tex = mainTexture;
            if (sp is null || tex is null) return new Vector4(0, 0, 1, 1);
            float tw = tex.Width, th = tex.Height;
            return new Vector4((sp.x + sp.borderLeft) / tw, (sp.y + sp.borderBottom) / th,
                (sp.x + sp.width - sp.borderRight) / tw, (sp.y + sp.height - sp.borderTop) / th);
        }
    }

    public override void OnFill(UIGeometry geometry)
    {
        if (mainTexture is null || GetAtlasSprite() is null) return;
        Fill(geometry, drawingDimensions, outerUV, innerUV, drawingColor);
    }

    /// <summary>Simple and filled sprites take the sprite's pixel size (with its padding);
    /// sliced and tiled ones keep their size.</summary>
    public override void MakePixelPerfect()
    {
        var sp = GetAtlasSprite();
        if (sp is null) { base.MakePixelPerfect(); return; }
        if (mType == Type.Simple || mType == Type.Filled)
        {
            float ps = pixelSize;
            int w = (int)MathF.Round((sp.width + sp.paddingLeft + sp.paddingRight) * ps);
            int h = (int)MathF.Round((sp.height + sp.paddingBottom + sp.paddingTop) * ps);
            if ((w & 1) == 1) w++;
            if ((h & 1) == 1) h++;
            SetDimensions(w, h);
        }
        base.MakePixelPerfect();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!s_live.Contains(this)) s_live.Add(this);
    }

    protected override void OnDisable()
    {
        s_live.Remove(this);
        base.OnDisable();
    }
}
