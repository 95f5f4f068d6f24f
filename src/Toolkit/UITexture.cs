// A widget that draws a texture (or a part of it given by uvRect), as one of the basic sprite
// types; the border is given in texture pixels for the sliced type.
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
        get => mMat;
        set
        {
            if (ReferenceEquals(mMat, value)) return;
            RemoveFromPanel();
            mMat = value;
            MarkAsChanged();
            CreatePanel();
        }
    }

    public override string shaderName => mMat?.ShaderName ?? mShaderName;

    /// <summary>Shader for a texture drawn without a material.</summary>
    public string shader
    {
        get => mShaderName;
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
