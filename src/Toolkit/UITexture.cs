// A widget that draws a texture (or a part of it given by uvRect), as one of the basic sprite
// types; the border is given in texture pixels for the sliced type.
//
// A texture can also be named instead of referenced: setting textureName stores the name, drops
// the texture and asks the toolkit's texture source (set by the layer that owns the asset loader) to fetch it in
// the way m_loadType chooses. With m_reloadOnStart the widget hands the texture its template holds
// back to the loader by name when it starts.
using System.Numerics;
using Engine;

namespace Toolkit;

[ComponentType]
public class UITexture : UIBasicSprite
{
    [SerializeField] protected Texture? mTexture;
    [SerializeField] protected Material? mMat;
    [SerializeField] protected string mShaderName = UIDrawCall.DefaultShader;
    [SerializeField] protected Rect mRect = new(0f, 0f, 1f, 1f);
    [SerializeField] protected Vector4 mBorder = Vector4.Zero;

    /// <summary>The ways a named texture is loaded: by the global switch, at once, or later.</summary>
    public enum TULoadType
    {
        GlobalSetting = 0,
        Sync = 1,
        Async = 2,
    }

    /// <summary>Where a named texture comes from: 1 the asset bundles, 2 an image file of the
    /// shipped folder (then the built-in store); any other value loads nothing.</summary>
    public int m_loadType;
    /// <summary>Folder of the built-in store that a load of kind 2 falls back to ("" for none).</summary>
    public string m_resource_folder = "";
    /// <summary>Load the template's texture again by its name when the widget starts.</summary>
    public bool m_reloadOnStart;
    public TULoadType tuLoadType = TULoadType.GlobalSetting;
    public string? m_textureName;
    /// <summary>A shader spec ("source|name") fetched the first time the material or shader is asked for.</summary>
    public string shaderSave = "";
    public bool shaderInited;

    /// <summary>Fetches the saved shader once: it replaces the shader of the widget's own
    /// material, or becomes the widget's shader.</summary>
    public void LoadShader()
    {
        if (shaderInited || string.IsNullOrEmpty(shaderSave)) return;
        shaderInited = true;
        var found = UIToolkit.Textures?.Shader(shaderSave);
        if (found is null) return;
        if (mMat is not null) mMat.ShaderName = found.Name;
        else mShaderName = found.Name;
    }

    /// <summary>The texture by name: an empty name clears name and texture; the current name
    /// changes nothing; another name drops the texture and loads the new one.</summary>
    public string? textureName
    {
        get => m_textureName;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                m_textureName = null;
                mainTexture = null;
                return;
            }
            if (m_textureName == value) return;
            m_textureName = value;
            mainTexture = null;
            getTexture();
        }
    }

    /// <summary>Loads the named texture when the widget has none.</summary>
    public void getTexture()
    {
        if (mainTexture is not null || string.IsNullOrEmpty(m_textureName)) return;
        UIToolkit.Textures?.Load(this);
    }

    /// <summary>Keeps the current texture's name in m_textureName (null without a texture).</summary>
    public void saveTextureName() => m_textureName = mainTexture?.Name;

    public float GetWidth() => width;
    public float GetHight() => height;

    protected override void OnStart()
    {
        if (m_reloadOnStart && mTexture is not null)
        {
            m_textureName = mTexture.Name;
            mainTexture = null;
        }
        getTexture();
        base.OnStart();
    }

    public override Texture? mainTexture
    {
        get => mTexture ?? mMat?.MainTexture;
        set
        {
            if (ReferenceEquals(mTexture, value)) return;
            RemoveFromPanel();
            mTexture = value;
            MarkAsChanged();
            CreatePanel();
        }
    }

    public override Material? material
    {
        get
        {
            LoadShader();
            return mMat;
        }
        set
        {
            if (ReferenceEquals(mMat, value)) return;
            RemoveFromPanel();
            mMat = value;
            MarkAsChanged();
            CreatePanel();
        }
    }

    public override string shaderName
    {
        get
        {
            LoadShader();
            return mMat?.ShaderName ?? mShaderName;
        }
    }

    /// <summary>Shader for a texture drawn without a material.</summary>
    public string shader
    {
        get
        {
            LoadShader();
            return mShaderName;
        }
        set
        {
            if (mShaderName == value) return;
            mShaderName = value ?? UIDrawCall.DefaultShader;
            var p = panelCache;
            if (p is not null && p) p.SetDirty();
        }
    }

    /// <summary>The part of the texture drawn, in UV units.</summary>
    public Rect uvRect
    {
        get => mRect;
        set { if (mRect != value) { mRect = value; MarkAsChanged(); } }
    }

    /// <summary>Sliced borders in texture pixels: left, bottom, right, top.</summary>
    public override Vector4 border => mBorder;

    public void SetBorder(Vector4 b)
    {
        if (mBorder == b) return;
        mBorder = b;
        MarkAsChanged();
    }

    public override void OnFill(UIGeometry geometry)
    {
        var tex = mainTexture;
        if (tex is null) return;
        var outer = new Vector4(mRect.X, mRect.Y, mRect.X + mRect.Width, mRect.Y + mRect.Height);
        float tw = tex.Width, th = tex.Height;
        var inner = new Vector4(outer.X + mBorder.X / tw, outer.Y + mBorder.Y / th, outer.Z - mBorder.Z / tw, outer.W - mBorder.W / th);
        Fill(geometry, drawingDimensions, outer, inner, drawingColor);
    }

    /// <summary>Takes the pixel size of the drawn part of the texture.</summary>
    public override void MakePixelPerfect()
    {
        var tex = mainTexture;
        if (tex is not null && (mType == Type.Simple || mType == Type.Filled))
        {
            int w = (int)MathF.Round(tex.Width * mRect.Width), h = (int)MathF.Round(tex.Height * mRect.Height);
            if ((w & 1) == 1) w++;
            if ((h & 1) == 1) h++;
            SetDimensions(w, h);
        }
        base.MakePixelPerfect();
    }
}
